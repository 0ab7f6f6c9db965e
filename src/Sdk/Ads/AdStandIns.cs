using Engine;

namespace Sdk.Ads;

/// <summary>
/// Puts the desktop ad wrapper behind the engine's Android bridge. The player calls <see cref="Register"/> once at
/// start, before the ads are initialised; the options apply to ad objects created afterwards.
/// </summary>
public static class AdStandIns
{
    /// <summary>The Android class of the rewarded-video wrapper.</summary>
    public const string RewardVideoAdClass = "com.util.tesseraad.RewardVideoAd";

    /// <summary>The Android interface the wrapper reports to.</summary>
    public const string AdListenerInterface = "com.util.tesseraad.AdListener";

    /// <summary>The options new ad objects take.</summary>
    public static AdStandInOptions Options { get; private set; } = new();

    /// <summary>Registers the stand-in under <see cref="RewardVideoAdClass"/> with <paramref name="options"/> (defaults when null).</summary>
    /// <exception cref="ArgumentException">An option is unusable; the message names it and its value.</exception>
    public static void Register(AdStandInOptions? options = null)
    {
        options ??= new AdStandInOptions();
        options.Validate();
        Options = options;
        AndroidBridge.Register(RewardVideoAdClass, typeof(RewardVideoAd));
    }
}
