namespace Sdk.Tether;

/// <summary>The fixed numbers of the game-server socket protocol (docs/socket-protocol.md).</summary>
public static class TetherProtocol
{
    /// <summary>The protocol version this client and the development server speak.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes of a frame header: the kind and the body length.</summary>
    public const int HeaderLength = 5;

    /// <summary>Largest frame body either side accepts (1 MiB); a longer claimed length is a protocol error.</summary>
    public const int MaxBodyLength = 1024 * 1024;

    /// <summary>Longest route in UTF-8 bytes; its length travels in one byte.</summary>
    public const int MaxRouteLength = byte.MaxValue;

    /// <summary>Shortest heartbeat interval a server may ask for, in milliseconds.</summary>
    public const uint MinHeartbeatMilliseconds = 100;

    /// <summary>Longest heartbeat interval a server may ask for, in milliseconds.</summary>
    public const uint MaxHeartbeatMilliseconds = 600_000;
}
