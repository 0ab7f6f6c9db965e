using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Testing;

/// <summary>
/// A fresh engine on a manual clock whose frames the test runs, optionally with a headless window whose pointer
/// feeds the engine's input as a user's would. A new bed starts the engine afresh (see <see cref="EngineLoop"/>).
/// </summary>
public sealed class EngineBed : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;

    // How long one frame of FramesUntil waits for work it handed to other threads before the next frame runs.
    private static readonly TimeSpan PerFrameWait = TimeSpan.FromMilliseconds(20);

    // RunUntil waits on real servers, which may take longer than work inside the process.
    private static readonly TimeSpan RealTimeGuard = TimeSpan.FromSeconds(20);

    /// <param name="frameSeconds">The length of a frame when a call does not give one.</param>
    /// <param name="window">The size of a headless window to open and read input from, or null for none.</param>
    /// <param name="graphics">Draws every frame when given.</param>
    public EngineBed(double frameSeconds = Frame60, (int Width, int Height)? window = null, IGraphicsBackend? graphics = null)
    {
        FrameSeconds = frameSeconds;
        if (window is var (width, height))
        {
            Window = new HeadlessWindowBackend();
            Window.Open(width, height, "tests", resizable: true);
        }
        // An earlier bed's window may have left the application without focus; a new process starts with it.
        Application.ReportFocus(true);
        Loop = new EngineLoop(Clock, graphics, Window);
    }

    public double FrameSeconds { get; }

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    /// <summary>The headless window, or null when the bed has none.</summary>
    public HeadlessWindowBackend? Window { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> (one frame's length by default) and runs one frame.</summary>
    public void Frame(double? seconds = null)
    {
        Clock.Advance(seconds ?? FrameSeconds);
        Loop.Step();
    }

    public void Frames(int count, double? seconds = null)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>Runs frames of the bed's length until <paramref name="seconds"/> have passed, the last one shorter if need be.</summary>
    public void RunFor(double seconds)
    {
        for (var left = seconds; left > 1e-9; left -= FrameSeconds) Frame(Math.Min(FrameSeconds, left));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, giving each frame's work on other threads a moment before
    /// the next frame; throws a <see cref="TimeoutException"/> naming <paramref name="what"/> after
    /// <see cref="Waiting.Patience"/> of real time (by default it names the condition's code).
    /// </summary>
    public void FramesUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "",
        double? seconds = null)
    {
        var watch = Stopwatch.StartNew();
        while (!SpinWait.SpinUntil(condition, PerFrameWait))
        {
            if (watch.Elapsed > Waiting.Patience) throw Waiting.GaveUp(what);
            Frame(seconds);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, each as long as the real time it took, so that engine
    /// time-outs keep pace with the servers the test waits on; throws a <see cref="TimeoutException"/> naming
    /// <paramref name="what"/> (by default the condition's code) after a real-time guard.
    /// </summary>
    public void RunUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            var now = watch.Elapsed;
            if (now > RealTimeGuard) throw Waiting.GaveUp(what);
            Frame((now - last).TotalSeconds);
            last = now;
        }
    }

    /// <summary>
    /// A press and release of the left button at <paramref name="point"/> (window pixels, top-left origin) through the
    /// window, as two frames of no length: the press begins the touch in the first, the release ends it in the second.
    /// </summary>
    public void Tap(Vector2 point)
    {
        var window = RequireWindow();
        window.MovePointer(point);
        window.SetMouseButton(0, true);
        Frame(0);
        window.SetMouseButton(0, false);
        Frame(0);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames
    /// of the bed's length and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        var window = RequireWindow();
        window.MovePointer(from);
        window.SetMouseButton(0, true);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            window.MovePointer(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        window.SetMouseButton(0, false);
        Frame();
    }

    /// <summary>Tells every object that the application quits and destroys them all.</summary>
    public void Dispose() => Loop.Shutdown();

    private HeadlessWindowBackend RequireWindow() =>
        Window ?? throw new InvalidOperationException("Input goes through a window: make the bed with one.");
}
