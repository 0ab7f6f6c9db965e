using System.Net.Sockets;
using System.Threading.Channels;
using Kestrel;
using Sdk.Tether;

namespace Server.Socket;

/// <summary>
/// One client connection of the development socket server: handshake, heartbeats both ways, and the frames it reads
/// handed to the server. A client that breaks the protocol is kicked with the reason; one that stops reading is closed
/// once <see cref="OutgoingLimit"/> frames wait for it. Nothing a client sends can end the server.
/// </summary>
internal sealed class SocketSession : IDisposable
{
    /// <summary>Frames waiting to be sent to one client, past which it is closed as too slow.</summary>
    public const int OutgoingLimit = 4096;

    // The server holds many connections, each with its read-ahead; requests are small.
    private const int ReadAheadBytes = 8 * 1024;

    /// <summary>Without a frame from the client for this many heartbeat intervals it counts as gone.</summary>
    public const int HeartbeatTimeoutIntervals = 2;

    private readonly System.Net.Sockets.Socket _socket;
    private readonly NetworkStream _stream;
    private readonly SocketGameServer _server;
    private readonly CancellationTokenSource _closed = new();
    private readonly Channel<byte[]> _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(OutgoingLimit) { SingleReader = true });

    public SocketSession(int id, System.Net.Sockets.Socket socket, SocketGameServer server)
    {
        (Id, _socket, _server) = (id, socket, server);
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: true);
    }

    public int Id { get; }

    /// <summary>True once the handshake is done: the session takes pushes.</summary>
    public bool Connected { get; private set; }

    /// <summary>The user id given to <c>user.login</c>, or null.</summary>
    public string? UserId { get; set; }

    public async Task RunAsync()
    {
        var writing = Task.Run(WriteAsync);
        try
        {
            await ReadAsync();
        }
        catch (TetherProtocolException exception)
        {
            Log.PrintWarning($"Socket client {Id} broke the protocol: {exception.Message}; kicked.");
            Kick(exception.Message);
        }
        catch (OperationCanceledException) when (!_closed.IsCancellationRequested)
        {
            Log.PrintWarning($"Socket client {Id} went silent; closed.");
            Abort();
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException or OperationCanceledException or ChannelClosedException)
        {
            Abort();
        }
        await writing;
        Abort();
    }

    /// <summary>Queues a frame; a client too slow to take it is closed.</summary>
    public void Send(byte[] frame)
    {
        // A session that is closing refuses frames too; only a full queue means a client that does not read.
        if (_outgoing.Writer.TryWrite(frame) || _outgoing.Reader.Count < OutgoingLimit) return;
        Log.PrintWarning($"Socket client {Id} does not read its frames; closed.");
        Abort();
    }

    /// <summary>Queues a frame, waiting for room.</summary>
    public ValueTask SendAsync(byte[] frame) => _outgoing.Writer.WriteAsync(frame, _closed.Token);

    /// <summary>Sends <paramref name="reason"/> in a kick and closes once it is written.</summary>
    public void Kick(string reason)
    {
        Send(TetherPackets.Kick(reason));
        CloseAfterSending();
    }

    /// <summary>Lets the queued frames go out, then closes.</summary>
    public void CloseAfterSending() => _outgoing.Writer.TryComplete();

    /// <summary>Closes at once, dropping what waits to be sent.</summary>
    public void Abort()
    {
        _outgoing.Writer.TryComplete();
        if (_closed.IsCancellationRequested) return;
        _closed.Cancel();
        _stream.Dispose();
    }

    public void Dispose()
    {
        Abort();
        _closed.Dispose();
    }

    private async Task ReadAsync()
    {
        var reader = new TetherFrameReader(_stream, ReadAheadBytes);
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
        silence.CancelAfter(_server.Options.HandshakeTimeout);
        if (await reader.ReadAsync(silence.Token) is not { } first) return;
        if (first.Kind != TetherPacketKind.Handshake) throw new TetherProtocolException($"the first frame is a {first.Kind}, not a handshake");
        var (version, _) = TetherPackets.ReadHandshake(first.Body);
        if (version != TetherProtocol.Version)
        {
            Kick($"unsupported protocol version {version}");
            return;
        }
        var interval = TimeSpan.FromMilliseconds(_server.Options.HeartbeatMilliseconds);
        Send(TetherPackets.HandshakeAck(_server.Options.HeartbeatMilliseconds, []));
        Connected = true;
        _ = Task.Run(() => BeatAsync(interval));
        while (!_closed.IsCancellationRequested)
        {
            silence.CancelAfter(interval * HeartbeatTimeoutIntervals);
            if (await reader.ReadAsync(silence.Token) is not { } frame) return;
            switch (frame.Kind)
            {
                case TetherPacketKind.Heartbeat:
                    if (frame.Body.Length != 0) throw new TetherProtocolException($"a heartbeat carries {frame.Body.Length} bytes");
                    break;
                case TetherPacketKind.Request:
                    var (id, route, message) = TetherPackets.ReadRequest(frame.Body);
                    await _server.OnRequestAsync(this, id, route, message);
                    break;
                case TetherPacketKind.Notify:
                    var (notifyRoute, notifyMessage) = TetherPackets.ReadRouted(frame.Body, frame.Kind);
                    _server.OnNotify(this, notifyRoute, notifyMessage);
                    break;
                default:
                    throw new TetherProtocolException($"a {frame.Kind} frame is not sent by a client");
            }
        }
    }

    private async Task WriteAsync()
    {
        try
        {
            await new TetherFrameWriter(_stream).WriteAllAsync(_outgoing.Reader, _closed.Token);
            // Completed: everything queued is out (a kick, a truncated frame); now close.
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The connection is gone; the reader ends with it.
        }
        Abort();
    }

    private async Task BeatAsync(TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(_closed.Token))
                if (!_server.Faults.Silenced) Send(TetherPackets.Heartbeat());
        }
        catch (OperationCanceledException)
        {
            // Closed.
        }
    }
}
