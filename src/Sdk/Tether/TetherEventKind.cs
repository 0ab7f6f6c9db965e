namespace Sdk.Tether;

/// <summary>What a connection's I/O reports to the main thread.</summary>
internal enum TetherEventKind
{
    /// <summary>TCP (and TLS) is up, the handshake sent.</summary>
    Opened,

    /// <summary>The handshake ack arrived.</summary>
    HandshakeDone,

    /// <summary>A response: <see cref="TetherEvent.Id"/>, <see cref="TetherEvent.Status"/>, <see cref="TetherEvent.Body"/>.</summary>
    Answer,

    /// <summary>A push: <see cref="TetherEvent.Route"/> and <see cref="TetherEvent.Body"/>.</summary>
    Push,

    /// <summary>The connection ended: <see cref="TetherEvent.State"/>, <see cref="TetherEvent.SysError"/>, and the reason
    /// in <see cref="TetherEvent.Route"/>. Always the last event.</summary>
    Ended,
}
