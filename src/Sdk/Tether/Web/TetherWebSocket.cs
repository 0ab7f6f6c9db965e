using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Engine;

namespace Sdk.Tether.Web;

/// <summary>
/// A web-socket client on the platform's <see cref="ClientWebSocket"/>: connect, send text and bytes, and the open,
/// message, error and close events, raised on the main thread in the component's <c>Update</c> (at most
/// <see cref="FrameDeliveryBudget"/> a frame). Text messages that are <see cref="SocketIOEvent"/>s also reach the
/// handlers of their name. wss everywhere; plain ws only where the plain-connection policy allows the host (loopback in
/// development mode), refused before any traffic. Failures arrive as error events and in the log, never as exceptions.
/// </summary>
public sealed class TetherWebSocket : EngineBehaviour, IDisposable
{
    /// <summary>Largest message taken; a longer one closes the connection with "message too big".</summary>
    public const int MaxMessageBytes = 1024 * 1024;

    /// <summary>Most events raised in one frame; the rest wait for the next.</summary>
    public const int FrameDeliveryBudget = 1000;

    private const string LogTag = "[TetherWebSocket] ";
    private const int ReceiveBufferBytes = 16 * 1024;

    private readonly ConcurrentQueue<Action> _events = new();
    private readonly Dictionary<string, List<Action<SocketIOEvent>>> _handlers = new(StringComparer.Ordinal);
    private ClientWebSocket? _socket;
    private CancellationTokenSource? _closing;
    private Channel<(byte[] Bytes, WebSocketMessageType Type)>? _outgoing;

    /// <summary>Raised when the connection is open.</summary>
    public event EventHandler? OnOpen;

    /// <summary>Raised for every whole message.</summary>
    public event EventHandler<MessageEventArgs>? OnMessage;

    /// <summary>Raised when connecting, sending or receiving failed; a close event follows.</summary>
    public event EventHandler<WebSocketErrorEventArgs>? OnError;

    /// <summary>Raised once when a connection ends.</summary>
    public event EventHandler<WebSocketCloseEventArgs>? OnClose;

    /// <summary>True between the open and the close event.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Connects to a ws or wss address. Ignored while a connection is being made or open.</summary>
    public void Connect(string url)
    {
        if (_socket is not null)
        {
            EngineLog.LogWarning(LogTag + $"already connected; Connect to {url} ignored.");
            return;
        }
        var refusal = Refuse(url, out var uri);
        if (refusal is not null)
        {
            EngineLog.LogError(LogTag + refusal);
            _events.Enqueue(() => Fail(refusal, WebSocketCloseEventArgs.Abnormal));
            return;
        }
        var socket = _socket = new ClientWebSocket();
        var closing = _closing = new CancellationTokenSource();
        var outgoing = _outgoing = Channel.CreateUnbounded<(byte[], WebSocketMessageType)>(new UnboundedChannelOptions { SingleReader = true });
        _ = Task.Run(() => RunAsync(socket, uri!, outgoing, closing.Token));
    }

    /// <summary>Sends a text message; dropped with a warning when not open.</summary>
    public void Send(string text) => Queue(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    /// <summary>Sends a binary message; dropped with a warning when not open.</summary>
    public void Send(byte[] bytes) => Queue(bytes, WebSocketMessageType.Binary);

    /// <summary>Sends a named event as its text message.</summary>
    public void Emit(SocketIOEvent e) => Send(e.ToMessage());

    /// <summary>Subscribes <paramref name="handler"/> to the events named <paramref name="eventName"/>.</summary>
    public void On(string eventName, Action<SocketIOEvent> handler)
    {
        if (!_handlers.TryGetValue(eventName, out var handlers)) _handlers[eventName] = handlers = [];
        handlers.Add(handler);
    }

    /// <summary>Starts the close handshake; the close event follows.</summary>
    public void Close() => _outgoing?.Writer.TryComplete();

    /// <summary>Breaks the connection off without events and forgets every handler.</summary>
    public void Dispose()
    {
        Abort();
        OnOpen = null;
        OnMessage = null;
        OnError = null;
        OnClose = null;
        _handlers.Clear();
    }

    private void Update()
    {
        for (var delivered = 0; delivered < FrameDeliveryBudget && _events.TryDequeue(out var e); delivered++)
        {
            try
            {
                e();
            }
            catch (Exception exception)
            {
                // A faulty handler must not stop the events after it.
                EngineLog.LogException(exception);
            }
        }
    }

    private void OnDestroy() => Abort();

    private void Abort()
    {
        _closing?.Cancel();
        _closing = null;
        _socket = null;
        _outgoing = null;
        IsOpen = false;
        _events.Clear();
    }

    private static string? Refuse(string url, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri) || uri.Scheme is not ("ws" or "wss"))
            return $"'{url}' is not a ws or wss address.";
        if (uri.Scheme == "ws" && !WebRequest.AllowPlainHttp.AllowsPlain(uri.IdnHost))
            return $"plain ws to {uri.Host} is refused: unencrypted connections reach only loopback, in development mode.";
        return null;
    }

    private void Queue(byte[] bytes, WebSocketMessageType type)
    {
        if (!IsOpen || _outgoing is null)
        {
            EngineLog.LogWarning(LogTag + "not open; a message was dropped.");
            return;
        }
        _outgoing.Writer.TryWrite((bytes, type));
    }

    private async Task RunAsync(ClientWebSocket socket, Uri uri, Channel<(byte[] Bytes, WebSocketMessageType Type)> outgoing, CancellationToken closing)
    {
        using (socket)
        {
            try
            {
                await socket.ConnectAsync(uri, closing);
                Post(socket, () =>
                {
                    IsOpen = true;
                    OnOpen?.Invoke(this, EventArgs.Empty);
                });
                var sending = SendAsync(socket, outgoing.Reader, closing);
                try
                {
                    await ReceiveAsync(socket, closing);
                }
                finally
                {
                    // Nothing more goes out once the server has closed or the connection broke.
                    outgoing.Writer.TryComplete();
                }
                await sending;
            }
            catch (Exception exception) when (exception is WebSocketException or IOException or HttpRequestException && !closing.IsCancellationRequested)
            {
                var reason = $"the connection to {uri} failed: {exception.Message}";
                Post(socket, () => Fail(reason, WebSocketCloseEventArgs.Abnormal));
            }
            catch (Exception exception) when (exception is WebSocketException or IOException or HttpRequestException or OperationCanceledException or ObjectDisposedException)
            {
                // Disposed by the game: nothing more is raised.
            }
        }
    }

    private async Task ReceiveAsync(ClientWebSocket socket, CancellationToken closing)
    {
        var buffer = new byte[ReceiveBufferBytes];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, closing);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                var (code, reason) = ((int?)result.CloseStatus ?? WebSocketCloseEventArgs.Abnormal, result.CloseStatusDescription ?? "");
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", closing);
                Post(socket, () => Closed(code, reason));
                return;
            }
            if (message.Length + result.Count > MaxMessageBytes)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", closing);
                var error = $"a message of more than {MaxMessageBytes} bytes arrived";
                Post(socket, () => Fail(error, (int)WebSocketCloseStatus.MessageTooBig));
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            var args = new MessageEventArgs(result.MessageType == WebSocketMessageType.Text, message.ToArray());
            message.SetLength(0);
            Post(socket, () => Deliver(args));
        }
    }

    private static async Task SendAsync(ClientWebSocket socket, ChannelReader<(byte[] Bytes, WebSocketMessageType Type)> outgoing, CancellationToken closing)
    {
        await foreach (var (bytes, type) in outgoing.ReadAllAsync(closing))
            await socket.SendAsync(bytes, type, endOfMessage: true, closing);
        // Close asked for: start the close handshake; the receive loop sees the server's answer.
        if (socket.State == WebSocketState.Open)
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed by the game", closing);
    }

    // Events of a connection the game has given up on are dropped.
    private void Post(ClientWebSocket socket, Action e) => _events.Enqueue(() =>
    {
        if (_socket == socket) e();
    });

    private void Deliver(MessageEventArgs args)
    {
        OnMessage?.Invoke(this, args);
        if (!args.IsText || SocketIOEvent.FromMessage(args.Data) is not { } e || !_handlers.TryGetValue(e.Name, out var handlers)) return;
        foreach (var handler in handlers.ToArray()) handler(e);
    }

    private void Fail(string reason, int code)
    {
        EngineLog.LogError(LogTag + reason);
        OnError?.Invoke(this, new WebSocketErrorEventArgs(reason));
        Closed(code, reason);
    }

    private void Closed(int code, string reason)
    {
        // The connection's task may still be finishing its close; its token source is left to it.
        _socket = null;
        _outgoing = null;
        _closing = null;
        IsOpen = false;
        OnClose?.Invoke(this, new WebSocketCloseEventArgs(code, reason));
    }
}
