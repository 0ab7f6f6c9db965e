using Engine;

namespace Kestrel.Services;

/// <summary>Opens links in the support library's web view for the current activity. Main thread; failures of the
/// Android side reach the caller.</summary>
public static class OpenUrlSDKManager
{
    /// <summary>The support library's web view class.</summary>
    public const string WebViewActivityClass = "com.util.mylibrary.WebViewActivity";

    private const string StartWebViewMethod = "StartWebView";
    private const string CurrentActivityField = "currentActivity";

    private static AndroidClass? jc;
    private static AndroidClass? util;

    /// <summary>Opens <paramref name="url"/> in the web view.</summary>
    public static void OpenUrl(string url)
    {
        jc ??= new AndroidClass(AndroidBridge.EnginePlayerClass);
        var activity = jc.GetStatic<AndroidObject>(CurrentActivityField);
        util ??= new AndroidClass(WebViewActivityClass);
        util.CallStatic(StartWebViewMethod, activity, url);
    }

    /// <summary>Forgets the bridged classes, so that stand-ins registered later are found.</summary>
    internal static void Reset() => jc = util = null;
}
