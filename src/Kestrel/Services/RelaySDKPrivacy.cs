using Engine;

namespace Kestrel.Services;

/// <summary>Shows the channel SDK's own privacy-agreement dialog once and remembers the player's consent. Main thread only.</summary>
public static class RelaySDKPrivacy
{
    /// <summary>Integer preference that holds 1 once the player agreed.</summary>
    public const string PrivacyKey = "PrivacyKey";

    private const int Agreed = 1;
    private const string PlatformClass = "com.relay.sdk.RelayPlatform";
    private const string BaseCallBackInterface = "com.relay.sdk.BaseCallBack";

    /// <summary>Shows the dialog unless consent is stored; declining it quits the application.</summary>
    public static void OpenPrivacy()
    {
        if (Preferences.GetInt(PrivacyKey) == Agreed) return;
        var activity = new AndroidClass(AndroidBridge.EnginePlayerClass).GetStatic<AndroidObject>("currentActivity");
        var platform = new AndroidClass(PlatformClass).CallStatic<AndroidObject>("getInstance")
            ?? throw new AndroidBridgeException($"{PlatformClass}.getInstance returned null");
        platform.Call("showPrivacyDialog", activity, new BaseCallBack());
    }

    /// <summary>The SDK's base callback: success stores the consent, failure quits the application. Any thread.</summary>
    public sealed class BaseCallBack() : AndroidProxy(BaseCallBackInterface)
    {
        public void onSuccess() => Preferences.SetInt(PrivacyKey, Agreed);

        public void onFailed(string message) => Application.Quit();
    }
}
