namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host class no adaptor adapts.</summary>
public class HostUnadapted
{
}
