namespace Engine;

/// <summary>The engine's event action with two arguments.</summary>
public delegate void EngineAction<in T0, in T1>(T0 arg0, T1 arg1);
