using Sdk.Relay;

namespace Kestrel.Services;

/// <summary>Logs in through the channel SDK bridge: its login events become login responses. Main thread only.</summary>
public sealed class SocialLoginRelay : SocialLogin
{
    /// <summary>The error of a response made from an empty or unreadable payload.</summary>
    public const string UnknownError = "Unkonw";

    public override void Login()
    {
        RelayMain.inst.RegisterEvent("onLoginSuccess", OnResponse);
        RelayMain.inst.RegisterEvent("onLoginFailed", OnResponseError);
        RelayMain.inst.Login();
    }

    // A success without an account id is no login, so it does not read as one.
    public override Response GetResponse(string str)
    {
        if (RelayPayload.Read<RelayUserInfo>(str) is not { uid.Length: > 0 } user) return new Response { error = UnknownError };
        return new Response
        {
            account = user.uid,
            name = user.userName,
            token = user.token,
            channel = RelayMain.inst.GetChannel(),
        };
    }

    // A failure without an error text still reads as a failure, never as a login without error.
    public override Response GetResponseError(string str) =>
        new() { error = RelayPayload.Read<RelayErrorMsg>(str) is { errMsg: { Length: > 0 } text } ? text : UnknownError };

    public override void Dispose()
    {
        RelayMain.inst.RemoveEvent("onLoginSuccess", OnResponse);
        RelayMain.inst.RemoveEvent("onLoginFailed", OnResponseError);
    }
}
