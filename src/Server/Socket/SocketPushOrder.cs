namespace Server.Socket;

/// <summary>The message of <c>dev.push</c>, as JSON.</summary>
internal sealed record SocketPushOrder(string Route, string Body, int Count);
