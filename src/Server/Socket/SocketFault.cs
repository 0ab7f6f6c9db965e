namespace Server.Socket;

/// <summary>What the socket server's fault switch can do (docs/socket-protocol.md lists their wire names).</summary>
public enum SocketFault
{
    /// <summary>Close every connection at once, without a kick.</summary>
    Drop,

    /// <summary>Stop sending heartbeats until <see cref="Clear"/>.</summary>
    Silence,

    /// <summary>Leave the next request unanswered.</summary>
    Stall,

    /// <summary>Send a frame header claiming 16 MiB.</summary>
    Oversized,

    /// <summary>Send a frame of kind 127.</summary>
    UnknownKind,

    /// <summary>Send a push header promising 100 bytes, 10 of them, then close.</summary>
    Truncated,

    /// <summary>Send a push whose route length runs past its body.</summary>
    BadRoute,

    /// <summary>Send a push whose route is not UTF-8.</summary>
    BadUtf8,

    /// <summary>Send an answer for a request id nobody used.</summary>
    UnknownAnswer,

    /// <summary>Kick every client.</summary>
    Kick,

    /// <summary>Undo <see cref="Silence"/> and a pending <see cref="Stall"/>.</summary>
    Clear,
}
