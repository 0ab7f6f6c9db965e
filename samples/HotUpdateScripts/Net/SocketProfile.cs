namespace HotUpdateScripts.Net;

/// <summary>The player's profile as the game server keeps it, given by the login over the socket.</summary>
public sealed class SocketProfile
{
    public string userId = "";
    public string nickname = "";
    public int level;
}
