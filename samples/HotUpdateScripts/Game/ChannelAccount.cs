using System;
using Kestrel.Services;

namespace HotUpdateScripts.Game;

/// <summary>The player's channel login, shared by the game window and the online page: whoever logs in first, the
/// other finds the account here and does not ask again.</summary>
public static class ChannelAccount
{
    /// <summary>The channel account id of the last successful login, or null before one.</summary>
    public static string? UserId { get; private set; }

    /// <summary>Logs in through the channel; <paramref name="answered"/> gets the response, and a success is kept.</summary>
    public static void LogIn(Action<SocialLogin.Response> answered) => SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, response =>
    {
        if (string.IsNullOrEmpty(response.error) && !string.IsNullOrEmpty(response.account)) UserId = response.account;
        answered(response);
    });
}
