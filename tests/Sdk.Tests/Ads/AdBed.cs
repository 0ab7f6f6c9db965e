using System.Diagnostics;
using Engine;
using Facets;
using Sdk.Ads;

namespace Sdk.Tests.Ads;

/// <summary>A fresh engine on a manual clock with the ad stand-in registered and one ad object behind the bridge.</summary>
internal sealed class AdBed : IDisposable
{
    public const double FrameSeconds = 0.25;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    // How long one frame waits for callbacks it posted before the next frame runs.
    private static readonly TimeSpan PerFrameWait = TimeSpan.FromMilliseconds(20);

    public AdBed(AdStandInOptions? options = null)
    {
        Loop = new EngineLoop(Clock);
        AdStandIns.Register(options ?? new AdStandInOptions { LoadDelay = 1f, VideoSeconds = 3f });
        Ad = new AndroidClass(AdStandIns.RewardVideoAdClass).CallStatic<AndroidObject>("CreateRewardAd")!;
        Activity = new AndroidClass(AndroidBridge.EnginePlayerClass).GetStatic<AndroidObject>("currentActivity")!;
    }

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    public AndroidObject Ad { get; }

    public AndroidObject Activity { get; }

    public RecordingAdListener Listener { get; } = new();

    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public VideoOverlay? Overlay => GRoot.inst.GetTopWindow() as VideoOverlay;

    /// <summary>Sets the listener and initialises, waiting for "onInit".</summary>
    public void Initialise()
    {
        Ad.Call("setListener", Listener);
        Ad.Call("Init", Activity, "5030419826", "9470351286014", false);
        FramesUntil("onInit");
    }

    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        Loop.Step();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps frames until the listener got <paramref name="callback"/>, giving each frame's callbacks a moment
    /// to arrive before the next frame; fails after a bounded real time.</summary>
    public void FramesUntil(string callback)
    {
        var watch = Stopwatch.StartNew();
        while (!SpinWait.SpinUntil(() => Listener.Names.Contains(callback), PerFrameWait))
        {
            if (watch.Elapsed > Patience) Assert.Fail($"No {callback} arrived; got {string.Join(", ", Listener.Names)}.");
            Frame();
        }
    }

    /// <summary>Waits (without frames) until the listener holds <paramref name="count"/> calls.</summary>
    public void WaitForCalls(int count) =>
        Assert.True(SpinWait.SpinUntil(() => Listener.Names.Count >= count, Patience),
            $"Expected {count} calls, got {string.Join(", ", Listener.Names)}.");

    public static void Tap(GObject target)
    {
        var point = target.LocalToGlobal(target.size / 2);
        Stage.inst.HandlePointer(point, Facets.TouchPhase.Began);
        Stage.inst.HandlePointer(point, Facets.TouchPhase.Ended);
    }

    public void Dispose()
    {
        Ad.Call("Dispose");
        Frame();
        Loop.Shutdown();
    }
}
