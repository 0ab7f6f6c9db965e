namespace Server.Socket;

/// <summary>The routes of the development socket server.</summary>
public static class SocketRoutes
{
    /// <summary>Request: a <c>LoginRequest</c> message with the channel's user id; answers the <c>LoginProfile</c>
    /// (samples/HotUpdateScripts/Protos/login.proto).</summary>
    public const string Login = "user.login";

    /// <summary>Request: answers its own message.</summary>
    public const string Echo = "server.echo";

    /// <summary>Notification: a chat text, pushed on <see cref="ChatMessage"/> to every connected client.</summary>
    public const string ChatSend = "chat.send";

    /// <summary>Push: a chat message, <c>{"from":"…","text":"…"}</c>.</summary>
    public const string ChatMessage = "chat.message";

    /// <summary>Push: the periodic <c>{"seq":N}</c>.</summary>
    public const string Tick = "server.tick";

    /// <summary>Request: <c>{"route":"…","body":"…","count":N}</c>; pushes the body's UTF-8 on the route N times (1 to
    /// <see cref="MaxPushCount"/>) to the caller, then answers the count. For tests and benches of pushes.</summary>
    public const string DevPush = "dev.push";

    /// <summary>Most pushes one <see cref="DevPush"/> asks for.</summary>
    public const int MaxPushCount = 100_000;

    /// <summary>Longest user id <see cref="Login"/> takes, in UTF-8 bytes.</summary>
    public const int MaxUserIdLength = 64;
}
