using Engine;

namespace Kestrel.Services.Telemetry;

/// <summary>
/// The engine-side proxy of the Android interface "com.util.tesseraad.AdListener": the ad wrapper calls these
/// methods, on its own thread, to report on initialisation, loading and showing.
/// </summary>
public abstract class TesseraAdListener() : AndroidProxy(InterfaceClass)
{
    /// <summary>The Android interface this proxy implements.</summary>
    public const string InterfaceClass = "com.util.tesseraad.AdListener";

    /// <summary>The ad network is initialised.</summary>
    public virtual void onInit()
    {
    }

    /// <summary>Initialisation failed with <paramref name="msg"/>.</summary>
    public virtual void onInitFail(string msg)
    {
    }

    /// <summary>An ad is loaded and ready to show.</summary>
    public virtual void onAdCached()
    {
    }

    /// <summary>Loading an ad failed with the wrapper's error <paramref name="code"/> and <paramref name="msg"/>.</summary>
    public virtual void onAdCachedError(int code, string msg)
    {
    }

    /// <summary>The ad started showing.</summary>
    public virtual void onShowAd()
    {
    }

    /// <summary>The player clicked the ad.</summary>
    public virtual void onAdClicked()
    {
    }

    /// <summary>The ad was closed.</summary>
    public virtual void onAdClosed()
    {
    }

    /// <summary>The player earned the reward.</summary>
    public virtual void onAdReward()
    {
    }

    /// <summary>An ad request started.</summary>
    public virtual void onRequestAd()
    {
    }
}
