namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host logger that hot-fix fixtures call; records what reached it.</summary>
public static class HostLog
{
    public static List<string> Lines { get; } = [];

    public static void Print(string message) => Lines.Add(message);
}
