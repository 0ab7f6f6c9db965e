namespace Engine.UI;

/// <summary>
/// The base of the engine UI's scripted components (graphics, controls, the scroll view, the event system and its
/// modules), so code can take or find "any UI component" by one type.
/// </summary>
public abstract class UIBehaviour : EngineBehaviour;
