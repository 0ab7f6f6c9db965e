namespace Server.Game;

/// <summary>The game server's command routes.</summary>
public static class GameRoutes
{
    /// <summary>The server-info command.</summary>
    public const string ServerInfo = Kestrel.Server.ServerInfoCommandOut.BindRoute;

    /// <summary>The web-socket endpoint that greets, then echoes.</summary>
    public const string WebSocket = "/ws";
}
