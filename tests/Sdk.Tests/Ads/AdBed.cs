using Engine;
using Facets;
using Sdk.Ads;

namespace Sdk.Tests.Ads;

/// <summary>A fresh engine on a manual clock with the ad stand-in registered and one ad object behind the bridge.</summary>
internal sealed class AdBed : IDisposable
{
    public const double FrameSeconds = 0.25;

    public AdBed(AdStandInOptions? options = null)
    {
        AdStandIns.Register(options ?? new AdStandInOptions { LoadDelay = 1f, VideoSeconds = 3f });
        Ad = new AndroidClass(AdStandIns.RewardVideoAdClass).CallStatic<AndroidObject>("CreateRewardAd")!;
        Activity = new AndroidClass(AndroidBridge.EnginePlayerClass).GetStatic<AndroidObject>("currentActivity")!;
    }

    // The window carries the taps on the video's buttons.
    public EngineBed Engine { get; } = new(FrameSeconds, window: (960, 540));

    public ManualClock Clock => Engine.Clock;

    public EngineLoop Loop => Engine.Loop;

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

    public void Frame() => Engine.Frame();

    public void Frames(int count) => Engine.Frames(count);

    /// <summary>Steps frames until the listener got <paramref name="callback"/>, giving each frame's callbacks a moment
    /// to arrive before the next frame; fails after a bounded real time.</summary>
    public void FramesUntil(string callback) => Engine.FramesUntil(() => Listener.Names.Contains(callback), callback);

    /// <summary>Waits (without frames) until the listener holds <paramref name="count"/> calls.</summary>
    public void WaitForCalls(int count) => Waiting.Until(() => Listener.Names.Count >= count, $"{count} calls");

    public void Tap(GObject target) => Engine.Tap(target.LocalToGlobal(target.size / 2));

    public void Dispose()
    {
        Ad.Call("Dispose");
        Frame();
        Engine.Dispose();
    }
}
