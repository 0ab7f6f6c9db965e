using System.Diagnostics;
using Engine;
using Kestrel.HotFix.Binding;

namespace Kestrel.Tests.Fixtures;

/// <summary>A fresh engine on a manual clock with no dispatcher yet; frames are stepped by the test.</summary>
public sealed class FrameBed : IDisposable
{
    /// <summary>How long a test waits for work on other threads before it fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public FrameBed()
    {
        Loom.Reset();
        Loop = new EngineLoop(Clock);
    }

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Frame(double seconds = 0.25)
    {
        Clock.Advance(seconds);
        Loop.Step();
    }

    public void Frames(int count, double seconds = 0.25)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }

    // How long one frame waits for work it handed to other threads before the next frame runs.
    private static readonly TimeSpan PerFrameWait = TimeSpan.FromMilliseconds(20);

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving each frame's work on other threads a
    /// moment before the next frame; fails after <see cref="Patience"/> of real time.</summary>
    public void FramesUntil(Func<bool> condition, string what, double seconds = 0.25)
    {
        var watch = Stopwatch.StartNew();
        while (!SpinWait.SpinUntil(condition, PerFrameWait))
        {
            if (watch.Elapsed > Patience) Assert.Fail($"Gave up waiting for {what}.");
            Frame(seconds);
        }
    }

    public void Dispose()
    {
        Loop.Shutdown();
        Loom.Reset();
    }
}
