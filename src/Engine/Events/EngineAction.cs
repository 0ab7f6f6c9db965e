namespace Engine;

/// <summary>The engine's event action without arguments: what engine events and UI callbacks invoke.</summary>
public delegate void EngineAction();
