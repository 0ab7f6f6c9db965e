namespace Sdk.Relay;

/// <summary>The account a login or account switch produced. The token proves the login to the game server and must
/// never be logged.</summary>
public sealed class RelayUserInfo : RelayErrorMsg
{
    /// <summary>The channel's account id, stable per account.</summary>
    public string uid = "";

    /// <summary>The account's display name.</summary>
    public string userName = "";

    /// <summary>The session token of this login; secret.</summary>
    public string token = "";
}
