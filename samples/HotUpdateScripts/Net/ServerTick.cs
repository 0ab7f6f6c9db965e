namespace HotUpdateScripts.Net;

/// <summary>The push the game server sends every connected client on its own, numbered.</summary>
public sealed class ServerTick
{
    /// <summary>The route of the periodic push.</summary>
    public const string Route = "server.tick";

    public long seq;
}
