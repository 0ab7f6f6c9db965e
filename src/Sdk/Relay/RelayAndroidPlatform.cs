using Engine;

namespace Sdk.Relay;

/// <summary>
/// The Android half of the channel package, reached through the engine's Android bridge as
/// <see cref="ClassName"/>: its privacy-agreement dialog. Main thread only.
/// </summary>
public sealed class RelayAndroidPlatform
{
    /// <summary>The Android class this stand-in plays.</summary>
    public const string ClassName = "com.relay.sdk.RelayPlatform";

    /// <summary>The Android interface of the callbacks it takes: "onSuccess()" and "onFailed(String)".</summary>
    public const string BaseCallBackInterface = "com.relay.sdk.BaseCallBack";

    /// <summary>The reason a declined agreement reports.</summary>
    public const string DeclinedMessage = "privacy agreement declined";

    private static readonly RelayAndroidPlatform Instance = new();

    private RelayAndroidPlatform()
    {
    }

    /// <summary>Makes the class known to the Android bridge.</summary>
    public static void Register() => AndroidBridge.Register(ClassName, typeof(RelayAndroidPlatform));

    /// <summary>The package's entry object (its static instance accessor).</summary>
    public static RelayAndroidPlatform getInstance() => Instance;

    /// <summary>Shows the privacy agreement over <paramref name="activity"/>; agreeing calls the callback's
    /// "onSuccess", declining its "onFailed".</summary>
    public void showPrivacyDialog(DesktopActivity activity, AndroidProxy callback)
    {
        ArgumentNullException.ThrowIfNull(activity);
        ArgumentNullException.ThrowIfNull(callback);
        new RelayPrivacyDialog(
            () => callback.Invoke("onSuccess"),
            () => callback.Invoke("onFailed", DeclinedMessage)).Show();
    }
}
