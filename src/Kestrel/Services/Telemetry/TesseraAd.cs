using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Settings;

namespace Kestrel.Services.Telemetry;

/// <summary>
/// Drives the Android rewarded-video wrapper through the engine's Android bridge and receives its callbacks. The
/// state flags change on the wrapper's thread; the ad events reach <see cref="AdCenter"/> on the main thread through
/// <see cref="Loom"/>. Calls other than the callbacks come from the main thread.
/// </summary>
public sealed class TesseraAd : TesseraAdListener
{
    /// <summary>The Android class of the wrapper.</summary>
    public const string RewardVideoAdClass = "com.util.tesseraad.RewardVideoAd";

    private const int NotInitialised = -1;
    private const int Initialising = 0;
    private const int Initialised = 1;
    private const int NoAd = -1;
    private const int Requesting = 0;
    private const int Cached = 1;
    private const int Showing = 2;

    private static TesseraAd? m_inst;

    private AndroidObject? m_adModel;
    private AndroidObject? m_engineActivity;
    private volatile int initState = NotInitialised;
    private volatile int adState = NoAd;
    private volatile bool showAdOnCached;

    private TesseraAd()
    {
    }

    /// <summary>Ad network application id, from the build settings.</summary>
    public static string APP_ID => BuildSettings.Current.AdAppId;

    /// <summary>Rewarded-video placement id, from the build settings.</summary>
    public static string AD_ID => BuildSettings.Current.AdPlacementId;

    /// <summary>The single instance, created on first use.</summary>
    public static TesseraAd inst => m_inst ??= new TesseraAd();

    /// <summary>-1 not initialised (or failed), 0 initialising, 1 initialised.</summary>
    public int InitState => initState;

    /// <summary>-1 no ad, 0 requesting, 1 ad cached, 2 ad showing.</summary>
    public int AdState => adState;

    /// <summary>Creates the wrapper object if needed, hands it this listener and starts the initialisation.</summary>
    public void Init()
    {
        // The wrapper answers on its own thread and hands its events over through the dispatcher, which must exist first.
        Loom.Initialize();
        var model = AdModel();
        if (model is null) return;
        if (!TryCall(() => model.Call("setListener", this))) return;
        InitNineAd();
    }

    /// <summary>Shows an ad: initialises first when needed (the wish is then not kept), loads one when none is
    /// cached and shows it once it is.</summary>
    public void WatchAd()
    {
        if (initState != Initialised)
        {
            Init();
            return;
        }
        switch (adState)
        {
            case NoAd:
                RequestAd();
                break;
            case Requesting:
                showAdOnCached = true;
                break;
            case Cached:
                if (AdModel()?.Call<bool>("IsCachedAd") == true)
                {
                    ShowAd();
                }
                else
                {
                    adState = NoAd;
                    RequestAd();
                }
                break;
        }
    }

    /// <summary>Disposes the wrapper object and forgets it, the activity and the single instance.</summary>
    public void Dispose()
    {
        if (m_adModel is { } model) TryCall(() => model.Call("Dispose"));
        m_adModel = null;
        m_engineActivity = null;
        if (ReferenceEquals(m_inst, this)) m_inst = null;
    }

    public override void onInit() => initState = Initialised;

    public override void onInitFail(string msg) => initState = NotInitialised;

    public override void onRequestAd() => adState = Requesting;

    public override void onAdCached()
    {
        adState = Cached;
        if (showAdOnCached) ShowAd();
    }

    public override void onAdCachedError(int code, string msg)
    {
        Raise(AdCenter.OnError, $"{code}/{msg}");
        adState = NoAd;
    }

    public override void onShowAd()
    {
        Raise(AdCenter.OnAdShow, null);
        adState = Showing;
    }

    public override void onAdClicked() => Raise(AdCenter.OnClickAd, null);

    public override void onAdClosed()
    {
        Raise(AdCenter.OnAdClosed, null);
        adState = NoAd;
    }

    public override void onAdReward() => Raise(AdCenter.OnRewarded, null);

    /// <summary>Forgets the single instance, for tests.</summary>
    internal static void Reset() => m_inst = null;

    private void InitNineAd()
    {
        if (initState != NotInitialised) return;
        var model = AdModel();
        var activity = Activity();
        if (model is null || activity is null) return;
        initState = Initialising;
        if (!TryCall(() => model.Call("Init", activity, APP_ID, AD_ID, false))) initState = NotInitialised;
    }

    private void RequestAd()
    {
        var model = AdModel();
        var activity = Activity();
        if (model is null || activity is null) return;
        adState = Requesting;
        if (!TryCall(() => model.Call("requestAd", activity))) adState = NoAd;
        showAdOnCached = true;
    }

    private void ShowAd()
    {
        showAdOnCached = false;
        if (m_adModel is { } model) TryCall(() => model.Call("showAd"));
    }

    private AndroidObject? AdModel()
    {
        if (m_adModel is null)
            TryCall(() => m_adModel = new AndroidClass(RewardVideoAdClass).CallStatic<AndroidObject>("CreateRewardAd"));
        return m_adModel;
    }

    private AndroidObject? Activity()
    {
        if (m_engineActivity is null)
            TryCall(() => m_engineActivity = new AndroidClass(AndroidBridge.EnginePlayerClass).GetStatic<AndroidObject>("currentActivity"));
        return m_engineActivity;
    }

    private static void Raise(string eventName, object? argument) =>
        Loom.QueueOnMainThread(arg => AdCenter.inst.OnAdAction(eventName, arg), argument);

    // A missing wrapper must not break the game: the ads just stay off, and the log says why.
    private static bool TryCall(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (AndroidBridgeException exception)
        {
            Log.PrintError($"TesseraAd: {exception.Message}");
            return false;
        }
    }
}
