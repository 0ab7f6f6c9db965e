using Engine;

namespace Kestrel.HotFix.Binding;

/// <summary>A listener of <see cref="EventTriggerListener"/>: the scene object the listener sits on and the event record.</summary>
public delegate void UIEventHandle<T>(SceneObject go, T? eventData);
