namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host class with an instance method to redirect.</summary>
public class HostCounter
{
    public int Step { get; set; } = 1;

    public int Next(int from) => from + Step;
}
