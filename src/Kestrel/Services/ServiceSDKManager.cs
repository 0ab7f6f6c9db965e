using Kestrel.Settings;

namespace Kestrel.Services;

/// <summary>Opens the customer-service chat in the web view. Main thread.</summary>
public static class ServiceSDKManager
{
    /// <summary>The chat page's path on the customer-service host.</summary>
    public const string ChatPath = "/chat/h5/v6/index.html";

    /// <summary>The channel the chat is opened from.</summary>
    public const int ChannelId = 5;

    /// <summary>The chat address for the build's customer-service host and account.</summary>
    public static string ChatAddress(BuildSettings settings) =>
        $"{settings.CustomerServiceAddress}{ChatPath}?sysnum={settings.CustomerServiceAccountId}&channelid={ChannelId}";

    /// <summary>Opens the chat for the build's customer-service account; the update window's service button calls it.</summary>
    public static void OpenService() => OpenUrlSDKManager.OpenUrl(ChatAddress(BuildSettings.Current));
}
