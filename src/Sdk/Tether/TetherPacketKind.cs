namespace Sdk.Tether;

/// <summary>The packet kinds of the game-server socket protocol (docs/socket-protocol.md), by their wire value.</summary>
public enum TetherPacketKind : byte
{
    /// <summary>Client to server: protocol version and user data; the first frame of a session.</summary>
    Handshake = 1,

    /// <summary>Server to client: the agreed version and the heartbeat interval.</summary>
    HandshakeAck = 2,

    /// <summary>Both ways, empty: a sign of life.</summary>
    Heartbeat = 3,

    /// <summary>Client to server: id, route and message; answered by one <see cref="Response"/>.</summary>
    Request = 4,

    /// <summary>Server to client: the request's id, a status and the answer.</summary>
    Response = 5,

    /// <summary>Client to server: route and message, never answered.</summary>
    Notify = 6,

    /// <summary>Server to client: route and message, sent on the server's own account.</summary>
    Push = 7,

    /// <summary>Server to client: a reason; the server closes the connection after it.</summary>
    Kick = 8,
}
