namespace Kestrel.Services.Telemetry;

/// <summary>
/// The ads facade of the hot-fix code: initialises the ads, asks for an ad and dispatches the ad events by name to
/// the callbacks registered for them. Main thread only; events are raised on the main thread.
/// </summary>
public sealed class AdCenter
{
    /// <summary>The ad started showing; no argument.</summary>
    public const string OnAdShow = "OnAdShow";

    /// <summary>The player clicked the ad; no argument.</summary>
    public const string OnClickAd = "OnClickAd";

    /// <summary>The player earned the reward; no argument.</summary>
    public const string OnRewarded = "OnRewarded";

    /// <summary>The ad was closed; no argument.</summary>
    public const string OnAdClosed = "OnAdClosed";

    /// <summary>Loading an ad failed; the argument is the error code in decimal, "/", the message.</summary>
    public const string OnError = "OnError";

    private static AdCenter? m_inst;

    private Dictionary<string, Action<object?>>? dic;

    private AdCenter()
    {
    }

    /// <summary>The single instance, created on first use.</summary>
    public static AdCenter inst => m_inst ??= new AdCenter();

    /// <summary>Whether an ad has been shown and not closed yet: its video takes the back key, as on a phone.</summary>
    public bool IsShowingAd { get; private set; }

    /// <summary>Initialises the ads; the start-up sequence calls it once the SDKs may start.</summary>
    public static void Init() => TesseraAd.inst.Init();

    /// <summary>Accepted and ignored: the ads take their ids from the build settings.</summary>
    public void Init(string id)
    {
    }

    /// <summary>Accepted and ignored.</summary>
    public void SetUserId(string userId)
    {
    }

    /// <summary>Shows a rewarded video; <paramref name="placementId"/> is ignored (the build's placement is used).</summary>
    public void WatchAd(string placementId) => TesseraAd.inst.WatchAd();

    /// <summary>Registers <paramref name="action"/> for the event <paramref name="str"/>; registering it again moves it
    /// behind the others instead of adding it twice.</summary>
    public void RegisterEvent(string str, Action<object?> action)
    {
        dic ??= [];
        dic.TryGetValue(str, out var callbacks);
        dic[str] = callbacks - action + action;
    }

    /// <summary>Removes <paramref name="action"/> from the event <paramref name="str"/>, if it is there.</summary>
    public void RemoveEvent(string str, Action<object?> action)
    {
        if (dic is null || !dic.TryGetValue(str, out var callbacks)) return;
        var rest = callbacks - action;
        if (rest is null) dic.Remove(str);
        else dic[str] = rest;
    }

    /// <summary>Calls the callbacks of <paramref name="eventStr"/> with <paramref name="obj"/>; nothing when none is registered.</summary>
    public void OnAdAction(string eventStr, object? obj)
    {
        if (eventStr == OnAdShow) IsShowingAd = true;
        else if (eventStr is OnAdClosed or OnError) IsShowingAd = false;
        if (dic is not null && dic.TryGetValue(eventStr, out var callbacks)) callbacks(obj);
    }

    /// <summary>Disposes the ads; the next use starts afresh.</summary>
    public void Dispose() => TesseraAd.inst.Dispose();

    /// <summary>Forgets the single instance, for tests.</summary>
    internal static void Reset() => m_inst = null;
}
