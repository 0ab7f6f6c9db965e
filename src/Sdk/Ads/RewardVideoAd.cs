using System.Collections.Concurrent;
using Engine;

namespace Sdk.Ads;

/// <summary>
/// The desktop stand-in of the Android rewarded-video wrapper, reached through the engine's Android bridge under
/// <see cref="AdStandIns.RewardVideoAdClass"/>. It loads an ad after <see cref="AdStandInOptions.LoadDelay"/> (or
/// fails with <see cref="AdStandInOptions.ErrorCode"/>) and shows it as a placeholder video overlay. Its calls may come
/// from any thread; its listener is called off the main thread, in order. Create it on the main thread.
/// </summary>
public sealed class RewardVideoAd : IDisposable
{
    /// <summary>Code of the load error reported when an ad is requested before initialisation.</summary>
    public const int NotInitialisedErrorCode = -1;

    private const string CarrierName = "TesseraAd (desktop)";
    private const string LogTag = "[TesseraAd desktop] ";

    private readonly AdStandInOptions _options;
    private readonly ConcurrentQueue<Action> _mainThreadSteps = new();
    private volatile AdListenerChannel? _listener;
    private volatile bool _initialised;
    private volatile bool _cached;
    private volatile bool _disposed;

    // Main thread only.
    private float? _loadDue;
    private VideoOverlay? _overlay;

    private RewardVideoAd(AdStandInOptions options)
    {
        _options = options;
        var carrier = new SceneObject(CarrierName);
        EngineObject.DontDestroyOnLoad(carrier);
        carrier.AddComponent<RewardVideoAdDriver>().Ad = this;
    }

    /// <summary>The placeholder video while it is on screen (main thread).</summary>
    internal VideoOverlay? Overlay => _overlay;

    internal bool IsDisposed => _disposed;

    /// <summary>Creates a wrapper object with the registered options. Main thread.</summary>
    public static RewardVideoAd CreateRewardAd() => new(AdStandIns.Options);

    /// <summary>Sets the proxy of <see cref="AdStandIns.AdListenerInterface"/> that receives the callbacks.</summary>
    public void setListener(AndroidProxy listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (listener.InterfaceName != AdStandIns.AdListenerInterface)
            throw new ArgumentException($"listener implements {listener.InterfaceName}, not {AdStandIns.AdListenerInterface}");
        _listener = new AdListenerChannel(listener);
    }

    /// <summary>Initialises the ad network: refuses at once with "onInitFail" when an id is missing, else answers
    /// "onInit" from the next frame step, as the network answers a while after the call.</summary>
    public void Init(DesktopActivity activity, string appId, string adId, bool debug)
    {
        if (string.IsNullOrWhiteSpace(appId) || string.IsNullOrWhiteSpace(adId))
        {
            Post("onInitFail", "an application id and a placement id are required");
            return;
        }
        _initialised = true;
        EngineLog.Log($"{LogTag}initialised for application {appId}, placement {adId} in {activity}{(debug ? ", debug" : "")}");
        _mainThreadSteps.Enqueue(() => Post("onInit"));
    }

    /// <summary>Starts loading an ad: "onRequestAd" now, "onAdCached" or "onAdCachedError" after the load delay.</summary>
    public void requestAd(DesktopActivity activity)
    {
        if (!_initialised)
        {
            Post("onAdCachedError", NotInitialisedErrorCode, "requestAd before Init");
            return;
        }
        Post("onRequestAd");
        _mainThreadSteps.Enqueue(StartLoad);
    }

    /// <summary>Whether a loaded ad is waiting to be shown.</summary>
    public bool IsCachedAd() => _cached;

    /// <summary>Shows the cached ad as the placeholder video; without one it logs a warning and shows nothing.</summary>
    public void showAd() => _mainThreadSteps.Enqueue(OpenOverlay);

    /// <summary>Releases the ad: no more callbacks, the overlay goes away at the next frame.</summary>
    public void Dispose()
    {
        _disposed = true;
        _listener = null;
        _cached = false;
    }

    /// <summary>The frame step: runs the queued calls, finishes a due load and plays the video. Main thread.</summary>
    internal void Tick()
    {
        while (_mainThreadSteps.TryDequeue(out var step)) step();
        if (_loadDue is { } due && Time.UnscaledTime >= due)
        {
            _loadDue = null;
            FinishLoad();
        }
        _overlay?.Advance(Time.UnscaledDeltaTime);
    }

    /// <summary>Takes the overlay off the screen without telling the listener. Main thread.</summary>
    internal void CloseOverlay()
    {
        _overlay?.Dispose();
        _overlay = null;
    }

    private void StartLoad()
    {
        // A request while one is loading joins it.
        _cached = false;
        _loadDue ??= Time.UnscaledTime + _options.LoadDelay;
    }

    private void FinishLoad()
    {
        if (_options.ErrorCode != 0)
        {
            Post("onAdCachedError", _options.ErrorCode, _options.ErrorMessage);
            return;
        }
        _cached = true;
        Post("onAdCached");
    }

    private void OpenOverlay()
    {
        if (_overlay is not null) return;
        if (!_cached)
        {
            EngineLog.LogWarning($"{LogTag}showAd without a cached ad; nothing is shown.");
            return;
        }
        _cached = false;
        _overlay = new VideoOverlay(_options.VideoSeconds);
        _overlay.Clicked += () => Post("onAdClicked");
        _overlay.Finished += () => Post("onAdReward");
        _overlay.Closed += () =>
        {
            var closed = _overlay;
            _overlay = null;
            // Disposed a frame later: the window is still inside its own hide call here.
            _mainThreadSteps.Enqueue(closed.Dispose);
            Post("onAdClosed");
        };
        _overlay.Show();
        Post("onShowAd");
    }

    private void Post(string method, params object?[] args) => _listener?.Post(method, args);
}
