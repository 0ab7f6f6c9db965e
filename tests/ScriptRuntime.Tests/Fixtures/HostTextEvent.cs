namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host delegate type with one text argument.</summary>
public delegate void HostTextEvent(string text);
