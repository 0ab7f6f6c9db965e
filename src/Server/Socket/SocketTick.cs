namespace Server.Socket;

/// <summary>The periodic push, as JSON.</summary>
internal sealed record SocketTick(long Seq);
