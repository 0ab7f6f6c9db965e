using Kestrel.Settings;

namespace Kestrel.Launcher;

/// <summary>
/// The ad network's identifiers of this build, for the hot-fix code; the application id follows the build settings.
/// Set them, if at all, at start-up before the game reads them. Main thread only.
/// </summary>
public static class Constants
{
    /// <summary>The ad network's application id: 10 decimal digits.</summary>
    public static string appid = BuildSettings.Current.AdAppId;

    /// <summary>Banner placement: 16 decimal digits.</summary>
    public static string bannerPosId = "7031948256104837";

    /// <summary>Interstitial placement without video: 16 decimal digits.</summary>
    public static string intersititialNoVideoPosId = "5092637418260593";

    /// <summary>Interstitial video placement: 16 decimal digits.</summary>
    public static string intersititialVideoPosId = "3018465927340176";

    /// <summary>Full-screen interstitial video placement: 16 decimal digits.</summary>
    public static string intersititialFullScreenVideoPosId = "9064183725061942";

    /// <summary>Rewarded-video placement: 16 decimal digits.</summary>
    public static string rewardVideoPosId = "4027395816403728";

    /// <summary>Native express placement: 16 decimal digits.</summary>
    public static string nativeExpressPosId = "6083927140518364";

    /// <summary>Native express video placement: 16 decimal digits.</summary>
    public static string nativeExpressVideoPosId = "2059374816092735";

    /// <summary>Splash video placement: 16 decimal digits.</summary>
    public static string splashVideoPosId = "8046219375028461";

    /// <summary>Splash placement: 19 decimal digits.</summary>
    public static string splashPosId = "1028374659102837465";

    /// <summary>The ad network's log tag: 13 characters.</summary>
    public static string tagForLog = "KestrelAdsLog";
}
