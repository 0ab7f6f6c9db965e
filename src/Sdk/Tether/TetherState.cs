namespace Sdk.Tether;

/// <summary>The network states of the socket client, numbered as the game code sees them.</summary>
public enum TetherState
{
    /// <summary>No connection: not connected yet, or closed by the game.</summary>
    Closed = 0,

    /// <summary>Opening TCP (and TLS).</summary>
    Connecting = 1,

    /// <summary>Connected; the handshake is sent and its ack awaited.</summary>
    Open = 2,

    /// <summary>Handshake done: requests, notifications and pushes flow.</summary>
    Connected = 3,

    /// <summary>The server closed the connection or kicked the client, or the connection was lost.</summary>
    Disconnected = 4,

    /// <summary>Connecting, the handshake or the heartbeats took too long.</summary>
    Timeout = 5,

    /// <summary>The connection could not be made, or the server broke the protocol.</summary>
    Error = 6,
}
