namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host delegate type without arguments, as an engine event action.</summary>
public delegate void HostEvent();
