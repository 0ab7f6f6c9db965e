using Engine;

namespace Sdk.Support;

/// <summary>Registers the desktop stand-ins of the Android support library, the media scanner and the runtime
/// permissions. The player calls <see cref="Register"/> once at start, before any game code runs.</summary>
public static class SupportStandIns
{
    /// <summary>The support library's web view class.</summary>
    public const string WebViewActivityClass = "com.util.mylibrary.WebViewActivity";

    /// <summary>The support library's tool class.</summary>
    public const string ToolClass = "com.util.mylibrary.Tool";

    /// <summary>The platform's media scanner connection.</summary>
    public const string MediaScannerConnectionClass = "android.media.MediaScannerConnection";

    /// <summary>Makes the stand-ins answer through the Android bridge and sets the permission answers.</summary>
    public static void Register(SupportOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Permission.Configure(options.GrantedPermissions, options.DeniedPermissions);
        AndroidBridge.Register(WebViewActivityClass, typeof(WebViewActivity));
        AndroidBridge.Register(ToolClass, typeof(Tool));
        AndroidBridge.Register(MediaScannerConnectionClass, typeof(MediaScannerConnection));
    }
}
