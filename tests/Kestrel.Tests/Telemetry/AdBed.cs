using Facets;
using Kestrel.Services.Telemetry;
using Kestrel.Tests.Fixtures;
using Sdk.Ads;

namespace Kestrel.Tests.Telemetry;

/// <summary>A fresh engine with the desktop ad wrapper behind the bridge, and a record of the ad events that
/// reached the registered callbacks, with the thread each arrived on.</summary>
public sealed class AdBed : IDisposable
{
    public static readonly string[] Events =
        [AdCenter.OnAdShow, AdCenter.OnClickAd, AdCenter.OnRewarded, AdCenter.OnAdClosed, AdCenter.OnError];

    private readonly Lock _lock = new();
    private readonly List<(string Name, object? Arg, int Thread)> _events = [];

    public AdBed(AdStandInOptions? options = null)
    {
        // The window carries the taps on the video's buttons.
        Frames = new KestrelBed(frameSeconds: 0.25, window: (960, 540));
        AdStandIns.Register(options ?? new AdStandInOptions { LoadDelay = 1f, VideoSeconds = 3f });
        foreach (var name in Events) AdCenter.inst.RegisterEvent(name, arg => Record(name, arg));
    }

    public KestrelBed Frames { get; }

    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public IReadOnlyList<string> EventNames
    {
        get { lock (_lock) return [.. _events.Select(e => e.Name)]; }
    }

    public IReadOnlyList<int> EventThreads
    {
        get { lock (_lock) return [.. _events.Select(e => e.Thread)]; }
    }

    public object? ArgOf(string name)
    {
        lock (_lock) return _events.First(e => e.Name == name).Arg;
    }

    public void FramesUntilEvent(string name) => Frames.FramesUntil(() => EventNames.Contains(name), name);

    /// <summary>Initialises through the facade and waits for the wrapper's answer.</summary>
    public void Initialise()
    {
        AdCenter.Init();
        Frames.FramesUntil(() => TesseraAd.inst.InitState == 1, "initialisation");
    }

    /// <summary>Taps the close button of the video on top.</summary>
    public void TapClose() => Frames.Tap(GRoot.inst.GetTopWindow()!.closeButton!);

    public void Dispose()
    {
        AdCenter.inst.Dispose();
        Frames.Frame();
        Frames.Dispose();
    }

    private void Record(string name, object? arg)
    {
        lock (_lock) _events.Add((name, arg, Environment.CurrentManagedThreadId));
    }
}
