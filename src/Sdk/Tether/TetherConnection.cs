using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Threading.Channels;

namespace Sdk.Tether;

/// <summary>
/// One connection of the socket client, run on pool tasks: connect (and TLS), handshake, heartbeats, and the reading of
/// frames into a bounded queue of decoded events, which the main thread drains. When the queue is full the reader waits,
/// so a flood stays in the socket rather than in memory. Ends with exactly one <see cref="TetherEventKind.Ended"/> event
/// unless the game closed it.
/// </summary>
internal sealed class TetherConnection : IDisposable
{
    /// <summary>Without a frame for this many heartbeat intervals the server counts as gone.</summary>
    public const double HeartbeatTimeoutIntervals = 1.5;

    private readonly string _host;
    private readonly int _port;
    private readonly TetherSecurity _security;
    private readonly byte[] _userData;
    private readonly TimeSpan _connectTimeout;
    private readonly TimeSpan _handshakeTimeout;
    private readonly CancellationTokenSource _closed = new();
    private readonly Channel<TetherEvent> _events = Channel.CreateBounded<TetherEvent>(
        new BoundedChannelOptions(TetherClient.MaxQueuedDeliveries) { SingleReader = true, SingleWriter = true });
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private Socket? _socket;

    public TetherConnection(string host, int port, TetherSecurity security, byte[] userData, TimeSpan connectTimeout, TimeSpan handshakeTimeout)
    {
        (_host, _port, _security, _userData) = (host, port, security, userData);
        (_connectTimeout, _handshakeTimeout) = (connectTimeout, handshakeTimeout);
    }

    /// <summary>Decoded events in arrival order, for the main thread.</summary>
    public ChannelReader<TetherEvent> Events => _events.Reader;

    /// <summary>Events waiting for the main thread.</summary>
    public int QueuedEvents => _events.Reader.Count;

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Queues a whole frame for sending; any thread. Frames queued after the end are dropped.</summary>
    public void Send(byte[] frame) => _outgoing.Writer.TryWrite(frame);

    /// <summary>Closes the connection at once; no further events are reported.</summary>
    public void Dispose()
    {
        if (_closed.IsCancellationRequested) return;
        _closed.Cancel();
        _socket?.Dispose();
    }

    private async Task RunAsync()
    {
        var ending = await RunSessionAsync();
        _outgoing.Writer.TryComplete();
        _socket?.Dispose();
        if (!_closed.IsCancellationRequested) await Post(ending);
        _events.Writer.TryComplete();
    }

    private async Task<TetherEvent> RunSessionAsync()
    {
        Stream stream;
        try
        {
            stream = await OpenAsync();
        }
        catch (Exception exception) when (_closed.IsCancellationRequested
            && exception is OperationCanceledException or ObjectDisposedException or SocketException or IOException or AuthenticationException)
        {
            // Closed by the game while connecting: nothing is reported.
            return default;
        }
        catch (OperationCanceledException)
        {
            return TetherEvent.Ended(TetherState.Timeout, $"connecting to {_host}:{_port} took longer than {_connectTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception exception) when (exception is SocketException or IOException or AuthenticationException)
        {
            return TetherEvent.Ended(TetherState.Error, $"could not connect to {_host}:{_port}: {exception.Message}", sysError: true);
        }
        await using (stream)
        {
            _ = Task.Run(() => WriteAsync(stream));
            Send(TetherPackets.Handshake(_userData));
            await Post(new TetherEvent(TetherEventKind.Opened));
            return await ReadAsync(stream);
        }
    }

    private async Task<Stream> OpenAsync()
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
        timeout.CancelAfter(_connectTimeout);
        _socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await _socket.ConnectAsync(_host, _port, timeout.Token);
        var network = new NetworkStream(_socket, ownsSocket: true);
        if (_security == TetherSecurity.Plain) return network;
        var tls = new SslStream(network, leaveInnerStreamOpen: false);
        try
        {
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = _host }, timeout.Token);
        }
        catch
        {
            await tls.DisposeAsync();
            throw;
        }
        return tls;
    }

    private async Task<TetherEvent> ReadAsync(Stream stream)
    {
        var reader = new TetherFrameReader(stream);
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
        var allowedSilence = _handshakeTimeout;
        var connected = false;
        try
        {
            while (true)
            {
                // The silence timer runs only while waiting on the socket: time spent waiting for the main thread to
                // take queued events is not the server's fault.
                silence.CancelAfter(allowedSilence);
                var next = await reader.ReadAsync(silence.Token);
                silence.CancelAfter(Timeout.Infinite);
                if (next is not { } frame) return TetherEvent.Ended(TetherState.Disconnected, "the server closed the connection");
                switch (frame.Kind)
                {
                    case TetherPacketKind.HandshakeAck when !connected:
                        var (version, heartbeat, _) = TetherPackets.ReadHandshakeAck(frame.Body);
                        if (version != TetherProtocol.Version)
                            throw new TetherProtocolException($"the server speaks protocol version {version}, not {TetherProtocol.Version}");
                        connected = true;
                        var interval = TimeSpan.FromMilliseconds(heartbeat);
                        allowedSilence = interval * HeartbeatTimeoutIntervals;
                        _ = Task.Run(() => BeatAsync(interval));
                        await Post(new TetherEvent(TetherEventKind.HandshakeDone));
                        break;
                    case TetherPacketKind.Kick:
                        return TetherEvent.Ended(TetherState.Disconnected, $"kicked by the server: {TetherPackets.ReadText(frame.Body, frame.Kind)}");
                    case TetherPacketKind.Heartbeat when connected:
                        if (frame.Body.Length != 0) throw new TetherProtocolException($"a heartbeat carries {frame.Body.Length} bytes");
                        break;
                    case TetherPacketKind.Response when connected:
                        var (id, status, message) = TetherPackets.ReadResponse(frame.Body);
                        if (status != 0) TetherPackets.ReadText(message, frame.Kind);
                        await Post(new TetherEvent(TetherEventKind.Answer, Id: id, Status: status, Body: message));
                        break;
                    case TetherPacketKind.Push when connected:
                        var (route, body) = TetherPackets.ReadRouted(frame.Body, frame.Kind);
                        await Post(new TetherEvent(TetherEventKind.Push, Route: route, Body: body));
                        break;
                    default:
                        throw new TetherProtocolException(connected
                            ? $"a {frame.Kind} frame is not sent by a server"
                            : $"a {frame.Kind} frame came before the handshake ack");
                }
            }
        }
        catch (TetherProtocolException exception)
        {
            return TetherEvent.Ended(TetherState.Error, $"the server broke the protocol: {exception.Message}");
        }
        catch (OperationCanceledException) when (!_closed.IsCancellationRequested)
        {
            return connected
                ? TetherEvent.Ended(TetherState.Timeout, $"no frame from the server for {allowedSilence.TotalMilliseconds:0} ms")
                : TetherEvent.Ended(TetherState.Timeout, $"no handshake ack within {allowedSilence.TotalSeconds:0.#} s");
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException && !_closed.IsCancellationRequested)
        {
            return TetherEvent.Ended(TetherState.Disconnected, $"the connection was lost: {exception.Message}", sysError: true);
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The game closed the connection; nothing more is reported.
            return default;
        }
    }

    private async Task WriteAsync(Stream stream)
    {
        try
        {
            await new TetherFrameWriter(stream).WriteAllAsync(_outgoing.Reader, _closed.Token);
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // A failed write means a broken connection, which the reader reports; wake it if it waits.
            _socket?.Dispose();
        }
    }

    private async Task BeatAsync(TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(_closed.Token))
                if (!_outgoing.Writer.TryWrite(TetherPackets.Heartbeat())) return;
        }
        catch (OperationCanceledException)
        {
            // Closed by the game.
        }
    }

    private async ValueTask Post(TetherEvent e)
    {
        try
        {
            await _events.Writer.WriteAsync(e, _closed.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or ChannelClosedException)
        {
            // Closed by the game: nobody takes events any more.
        }
    }
}
