namespace Engine.Tests.Fixtures;

/// <summary>A fresh engine on a manual clock; frames are stepped by the test.</summary>
public sealed class TestEngine
{
    public const double Frame60 = 1.0 / 60.0;

    public TestEngine()
    {
        Loop = new EngineLoop(Clock);
    }

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    /// <summary>Advances the clock by one frame's length and runs the frame.</summary>
    public void Frame(double seconds = Frame60)
    {
        Clock.Advance(seconds);
        Loop.Step();
    }

    public void Frames(int count, double seconds = Frame60)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }
}
