namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host generic method to redirect.</summary>
public static class HostFactory
{
    public static string NameOf<T>(T value) => "host:" + value;
}
