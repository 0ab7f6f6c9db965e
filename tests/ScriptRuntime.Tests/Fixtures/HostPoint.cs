namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host value type whose constructor and member a binder redirects.</summary>
public struct HostPoint
{
    public HostPoint(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X;
    public int Y;

    public readonly int Sum() => X + Y;
}
