using System.Net;
using System.Net.Sockets;
using Sdk.Tether;

namespace Server.Tests.Socket;

/// <summary>A bare protocol peer for tests of the server: sends the bytes it is given and reads frames.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly TcpClient _client = new();
    private NetworkStream _stream = null!;
    private TetherFrameReader _reader = null!;

    public static async Task<RawPeer> ConnectAsync(int port)
    {
        var peer = new RawPeer();
        await peer._client.ConnectAsync(IPAddress.Loopback, port);
        peer._stream = peer._client.GetStream();
        peer._reader = new TetherFrameReader(peer._stream);
        return peer;
    }

    public async Task SendAsync(params byte[][] frames)
    {
        foreach (var frame in frames) await _stream.WriteAsync(frame);
    }

    /// <summary>The next frame that is not a heartbeat or a tick, or null when the server closed the connection.</summary>
    public async Task<TetherFrame?> NextAsync()
    {
        using var patience = new CancellationTokenSource(Waiting.Patience);
        while (true)
        {
            var frame = await _reader.ReadAsync(patience.Token);
            if (frame is { Kind: TetherPacketKind.Heartbeat or TetherPacketKind.Push }) continue;
            return frame;
        }
    }

    /// <summary>Handshakes and returns the ack.</summary>
    public async Task<TetherFrame?> HandshakeAsync()
    {
        await SendAsync(TetherPackets.Handshake([]));
        return await NextAsync();
    }

    public void Dispose() => _client.Dispose();
}
