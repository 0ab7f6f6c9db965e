using System.Net;
using Engine;
using Kestrel.Settings;
using Sdk.Tether;

namespace Server.Socket;

/// <summary>Settings of the development socket game server. Immutable (change with `with`); checked when it starts.</summary>
public sealed record SocketServerOptions
{
    /// <summary>The socket game server's default port on 127.0.0.1: the build's default socket port.</summary>
    public const int DefaultPort = BuildSettings.DefaultGameSocketPort;

    /// <summary>The default port of its development endpoint (the fault switch, over HTTP).</summary>
    public const int DefaultDevPort = 16021;

    /// <summary>Protocol port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>HTTP port of the development endpoint on 127.0.0.1; 0 picks a free one.</summary>
    public int DevPort { get; init; } = DefaultDevPort;

    /// <summary>The heartbeat interval the server asks for in its handshake ack, in milliseconds.</summary>
    public uint HeartbeatMilliseconds { get; init; } = 5000;

    /// <summary>How often every connected client gets the <c>server.tick</c> push, in milliseconds.</summary>
    public int TickMilliseconds { get; init; } = 1000;

    /// <summary>How long a new connection may take to send its handshake.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Connections served at once; more are closed as soon as they are accepted.</summary>
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Options that answer the given build: its socket port, with the development endpoint on the next port.
    /// The host must be a loopback address, because the development server listens only on 127.0.0.1.</summary>
    public static SocketServerOptions ForBuild(BuildSettings build)
    {
        if (!PlainHttpPolicy.LoopbackOnly.AllowsPlain(build.GameSocketHost))
            throw new ArgumentException(
                $"The development socket server listens on 127.0.0.1 only; the build's socket host is '{build.GameSocketHost}'.", nameof(build));
        return new SocketServerOptions { Port = build.GameSocketPort, DevPort = build.GameSocketPort + 1 };
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting and its value when one is unusable.</summary>
    public void Validate()
    {
        if (Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentException($"The socket server's port must be 0 to {IPEndPoint.MaxPort}, not {Port}.");
        if (DevPort is < 0 or > IPEndPoint.MaxPort || DevPort == Port && Port != 0)
            throw new ArgumentException($"The socket server's development port must be 0 to {IPEndPoint.MaxPort} and not its port, not {DevPort}.");
        if (HeartbeatMilliseconds is < TetherProtocol.MinHeartbeatMilliseconds or > TetherProtocol.MaxHeartbeatMilliseconds)
            throw new ArgumentException(
                $"The heartbeat must be {TetherProtocol.MinHeartbeatMilliseconds} to {TetherProtocol.MaxHeartbeatMilliseconds} ms, not {HeartbeatMilliseconds}.");
        if (TickMilliseconds <= 0) throw new ArgumentException($"The tick must be a positive number of milliseconds, not {TickMilliseconds}.");
        if (HandshakeTimeout <= TimeSpan.Zero) throw new ArgumentException($"The handshake time-out must be positive, not {HandshakeTimeout}.");
        if (MaxConnections <= 0) throw new ArgumentException($"The connection limit must be positive, not {MaxConnections}.");
    }
}
