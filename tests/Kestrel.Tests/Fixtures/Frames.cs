using System.Diagnostics;
using Engine;

namespace Kestrel.Tests.Fixtures;

/// <summary>A fresh engine on a manual clock whose frames the test runs, waiting on real servers without sleeping.</summary>
public sealed class Frames
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);

    /// <summary>A loop without a window, or reading focus and input from <paramref name="window"/> (opened by the caller).</summary>
    public Frames(IWindowBackend? window = null) => Loop = new EngineLoop(Clock, window: window);

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    public void Step(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Loop.Step();
    }

    /// <summary>
    /// Runs frames until the condition holds, each as long as the real time it took, so that engine time-outs keep
    /// pace with the servers the test waits on; fails after a real-time guard.
    /// </summary>
    public void RunUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            var now = watch.Elapsed;
            Assert.True(now < Guard, "The condition was not met in time.");
            Step((now - last).TotalSeconds);
            last = now;
        }
    }
}
