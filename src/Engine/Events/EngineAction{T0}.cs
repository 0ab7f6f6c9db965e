namespace Engine;

/// <summary>The engine's event action with one argument.</summary>
public delegate void EngineAction<in T0>(T0 arg0);
