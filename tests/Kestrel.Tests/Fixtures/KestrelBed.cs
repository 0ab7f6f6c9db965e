using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Facets;

namespace Kestrel.Tests.Fixtures;

/// <summary>
/// A fresh engine (the shared <see cref="EngineBed"/>) and a fresh system: every process-wide state of the system is
/// forgotten when the bed starts and again when it ends (<see cref="KestrelState.Reset"/>), so no test sees another's.
/// </summary>
public sealed class KestrelBed : IDisposable
{
    public KestrelBed(double frameSeconds = EngineBed.Frame60, (int Width, int Height)? window = null,
        IGraphicsBackend? graphics = null)
    {
        Engine = new EngineBed(frameSeconds, window, graphics);
        KestrelState.Reset();
    }

    public EngineBed Engine { get; }

    public ManualClock Clock => Engine.Clock;

    public EngineLoop Loop => Engine.Loop;

    public HeadlessWindowBackend? Window => Engine.Window;

    public void Frame(double? seconds = null) => Engine.Frame(seconds);

    public void Frames(int count, double? seconds = null) => Engine.Frames(count, seconds);

    /// <inheritdoc cref="EngineBed.FramesUntil"/>
    public void FramesUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "",
        double? seconds = null) => Engine.FramesUntil(condition, what, seconds);

    /// <inheritdoc cref="EngineBed.RunUntil"/>
    public void RunUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Engine.RunUntil(condition, what);

    /// <summary>A press and release at the centre of <paramref name="target"/>, through the window.</summary>
    public void Tap(GObject target) => Engine.Tap(target.LocalToGlobal(target.size / 2));

    public void Tap(Vector2 screenPoint) => Engine.Tap(screenPoint);

    public void Dispose()
    {
        Engine.Dispose();
        KestrelState.Reset();
    }
}
