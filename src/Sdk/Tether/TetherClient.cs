using System.Text;
using Engine;

namespace Sdk.Tether;

/// <summary>
/// The game-server socket client (docs/socket-protocol.md): connects by host and port, handshakes, keeps heartbeats,
/// sends requests with answers and notifications, hands pushes to their route's subscribers, and reports its network
/// state. A component: every callback runs on the main thread in its <c>Update</c>, at most
/// <see cref="FrameDeliveryBudget"/> deliveries a frame; the network work runs on pool tasks, so no call blocks the
/// frame. Failures reach the callbacks and the log, never the caller as an exception.
/// </summary>
public sealed class TetherClient : EngineBehaviour, IDisposable
{
    /// <summary>Most answers, pushes and state changes delivered in one frame; the rest wait for the next.</summary>
    public const int FrameDeliveryBudget = 1000;

    /// <summary>Deliveries waiting for the frames, past which the client stops reading the socket until they catch up.</summary>
    public const int MaxQueuedDeliveries = 4096;

    /// <summary>Log prefix of the client's lines.</summary>
    public const string LogTag = "[Tether] ";

    /// <summary>Default time a request waits for its answer.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Time allowed for TCP and TLS, and again for the handshake ack.</summary>
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(10);

    // Late answers of requests given up on are dropped, not taken as protocol errors; this many ids are remembered.
    private const int AbandonedLimit = 1024;

    private readonly Dictionary<uint, TetherPendingRequest> _pending = [];
    private readonly Queue<uint> _deadlines = new();
    private readonly HashSet<uint> _abandoned = [];
    private readonly Queue<uint> _abandonedOrder = new();
    private readonly Dictionary<string, List<Action<byte[]>>> _subscribers = new(StringComparer.Ordinal);
    private readonly Queue<Action> _deferred = new();
    private TetherConnection? _connection;
    private string? _host;
    private int _port;
    private TetherSecurity _security;
    private Action? _onHandshake;
    private uint _lastId;

    /// <summary>Raised on the main thread once for every change of <see cref="State"/>.</summary>
    public event Action<TetherState>? StateChanged;

    /// <summary>The network state.</summary>
    public TetherState State { get; private set; } = TetherState.Closed;

    /// <summary>True once a connection failed through the network itself (refused, unreachable, reset, TLS); stays set
    /// until <see cref="ClearSysError"/>.</summary>
    public bool IsSysError { get; private set; }

    /// <summary>How long a request waits for its answer before its callback is told it timed out.</summary>
    public TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>Time allowed for connecting, and again for the handshake.</summary>
    public TimeSpan ConnectTimeout { get; set; } = DefaultConnectTimeout;

    /// <summary>User data the handshake carries to the server.</summary>
    public byte[] HandshakeData { get; set; } = [];

    /// <summary>Requests waiting for their answer.</summary>
    public int PendingRequests => _pending.Count;

    public void ClearSysError() => IsSysError = false;

    /// <summary>Sets the server and the handshake-completion handler for the next <see cref="Connect"/>. The connection is
    /// plain TCP where the plain-connection policy allows the host (loopback in development mode), TLS everywhere else.</summary>
    public void Init(string host, int port, Action? onHandshake) =>
        Init(host, port, WebRequest.AllowPlainHttp.AllowsPlain(host) ? TetherSecurity.Plain : TetherSecurity.Tls, onHandshake);

    /// <summary>As <see cref="Init(string, int, Action?)"/> with the security given; plain TCP to a host the policy does
    /// not allow is refused when connecting, before any traffic.</summary>
    public void Init(string host, int port, TetherSecurity security, Action? onHandshake)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, ushort.MaxValue);
        (_host, _port, _security, _onHandshake) = (host, port, security, onHandshake);
    }

    /// <summary>Connects to the server given to <c>Init</c>. Ignored while a connection is being made or open.</summary>
    public void Connect()
    {
        if (_host is null)
        {
            EngineLog.LogError(LogTag + "Connect before Init: no server to connect to.");
            return;
        }
        if (_connection is not null)
        {
            EngineLog.LogWarning(LogTag + $"already {State} to {_host}:{_port}; Connect ignored.");
            return;
        }
        SetState(TetherState.Connecting);
        if (_security == TetherSecurity.Plain && !WebRequest.AllowPlainHttp.AllowsPlain(_host))
        {
            EngineLog.LogError(LogTag + $"plain TCP to {_host}:{_port} is refused: unencrypted connections reach only loopback, in development mode.");
            SetState(TetherState.Error);
            return;
        }
        _connection = new TetherConnection(_host, _port, _security, HandshakeData, ConnectTimeout, ConnectTimeout);
        _connection.Start();
    }

    /// <summary>Sends a request; <paramref name="callback"/> gets the answer, or the failure (not connected, a server
    /// status, the connection closing, the time-out) in a later frame.</summary>
    public void Request(string route, byte[] message, Action<TetherAnswer>? callback)
    {
        ArgumentNullException.ThrowIfNull(message);
        var refusal = Refuse(route, message);
        if (refusal is not null)
        {
            EngineLog.LogWarning(LogTag + $"request on '{route}' not sent: {refusal}.");
            _deferred.Enqueue(() => Tell(callback, TetherAnswer.Failed(refusal)));
            return;
        }
        do _lastId = _lastId == uint.MaxValue ? 1 : _lastId + 1;
        while (_pending.ContainsKey(_lastId));
        _abandoned.Remove(_lastId);
        _pending[_lastId] = new TetherPendingRequest(route, callback, Time.RealtimeSinceStartup + (float)RequestTimeout.TotalSeconds);
        _deadlines.Enqueue(_lastId);
        _connection!.Send(TetherPackets.Request(_lastId, route, message));
    }

    /// <summary>Sends a notification, which the server never answers; dropped with a warning when not connected.</summary>
    public void Notify(string route, byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var refusal = Refuse(route, message);
        if (refusal is not null)
        {
            EngineLog.LogWarning(LogTag + $"notification on '{route}' not sent: {refusal}.");
            return;
        }
        _connection!.Send(TetherPackets.Notify(route, message));
    }

    /// <summary>Subscribes <paramref name="handler"/> to the pushes of <paramref name="route"/>.</summary>
    public void On(string route, Action<byte[]> handler)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_subscribers.TryGetValue(route, out var handlers)) _subscribers[route] = handlers = [];
        handlers.Add(handler);
    }

    /// <summary>Removes one subscription of <paramref name="handler"/> to <paramref name="route"/>.</summary>
    public void Off(string route, Action<byte[]> handler)
    {
        if (_subscribers.TryGetValue(route, out var handlers)) handlers.Remove(handler);
    }

    /// <summary>Closes the connection; pending requests fail with "disconnected" and the state becomes closed.</summary>
    public void Disconnect() => End(TetherState.Closed, "disconnected by the game", logLevel: LogLevel.Information);

    /// <summary>Disconnects without telling anyone, forgets every subscriber and destroys the client's scene object.</summary>
    public void Dispose()
    {
        CloseQuietly();
        StateChanged = null;
        _subscribers.Clear();
        if (SceneObject) Destroy(SceneObject);
    }

    private void Update()
    {
        for (var count = _deferred.Count; count > 0; count--) _deferred.Dequeue()();
        if (_connection is null) return;
        var connection = _connection;
        for (var delivered = 0; delivered < FrameDeliveryBudget && _connection == connection && connection.Events.TryRead(out var e); delivered++)
            Deliver(e);
        if (_connection == connection) ExpireRequests();
    }

    private void OnDestroy() => CloseQuietly();

    private void Deliver(TetherEvent e)
    {
        switch (e.Kind)
        {
            case TetherEventKind.Opened:
                SetState(TetherState.Open);
                break;
            case TetherEventKind.HandshakeDone:
                SetState(TetherState.Connected);
                Run(_onHandshake);
                break;
            case TetherEventKind.Answer:
                Answer(e.Id, e.Status, e.Body!);
                break;
            case TetherEventKind.Push:
                Push(e.Route!, e.Body!);
                break;
            case TetherEventKind.Ended:
                if (e.SysError) IsSysError = true;
                End(e.State, e.Route!, e.State == TetherState.Disconnected && !e.SysError ? LogLevel.Warning : LogLevel.Error);
                break;
        }
    }

    private void Answer(uint id, ushort status, byte[] message)
    {
        if (_pending.Remove(id, out var request))
        {
            Tell(request.Callback, status == 0
                ? new TetherAnswer(message, null)
                : TetherAnswer.Failed($"the server answered '{request.Route}' with status {status}: {Encoding.UTF8.GetString(message)}"));
            return;
        }
        if (_abandoned.Remove(id))
        {
            EngineLog.Log(LogTag + $"dropped the late answer of request {id}, which had timed out.");
            return;
        }
        End(TetherState.Error, $"the server broke the protocol: an answer for request {id}, which is not pending", LogLevel.Error);
    }

    private void Push(string route, byte[] message)
    {
        if (!_subscribers.TryGetValue(route, out var handlers) || handlers.Count == 0) return;
        foreach (var handler in handlers.ToArray())
        {
            try
            {
                handler(message);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    private void ExpireRequests()
    {
        var now = Time.RealtimeSinceStartup;
        while (_deadlines.TryPeek(out var id))
        {
            if (!_pending.TryGetValue(id, out var request))
            {
                _deadlines.Dequeue();
                continue;
            }
            if (request.Deadline > now) return;
            _deadlines.Dequeue();
            _pending.Remove(id);
            Abandon(id);
            var error = $"request {id} on '{request.Route}' got no answer within {RequestTimeout.TotalSeconds:0.#} s";
            EngineLog.LogWarning(LogTag + error + ".");
            Tell(request.Callback, TetherAnswer.Failed(error));
        }
    }

    private void Abandon(uint id)
    {
        if (!_abandoned.Add(id)) return;
        _abandonedOrder.Enqueue(id);
        if (_abandonedOrder.Count > AbandonedLimit) _abandoned.Remove(_abandonedOrder.Dequeue());
    }

    private string? Refuse(string route, byte[] message)
    {
        if (!TetherPackets.IsValidRoute(route)) return $"a route must be 1 to {TetherProtocol.MaxRouteLength} bytes of UTF-8";
        if (message.Length > TetherProtocol.MaxBodyLength - TetherProtocol.MaxRouteLength - 5)
            return $"a message of {message.Length} bytes is over the frame limit";
        return State == TetherState.Connected ? null : $"not connected ({State})";
    }

    /// <summary>Ends the current connection (if any) in <paramref name="state"/>: pending requests are told why, and the
    /// state change is reported.</summary>
    private void End(TetherState state, string reason, LogLevel logLevel)
    {
        var had = _connection is not null;
        _connection?.Dispose();
        _connection = null;
        if (had || State != state)
        {
            var line = LogTag + $"{_host}:{_port} {state}: {reason}.";
            if (logLevel == LogLevel.Error) EngineLog.LogError(line);
            else if (logLevel == LogLevel.Warning) EngineLog.LogWarning(line);
            else EngineLog.Log(line);
        }
        FailPending(reason);
        if (State != state) SetState(state);
    }

    private void FailPending(string reason)
    {
        if (_pending.Count == 0) return;
        var failed = _pending.Values.ToArray();
        _pending.Clear();
        _deadlines.Clear();
        foreach (var request in failed) Tell(request.Callback, TetherAnswer.Failed($"request on '{request.Route}' failed: {reason}"));
    }

    private void CloseQuietly()
    {
        _connection?.Dispose();
        _connection = null;
        _pending.Clear();
        _deadlines.Clear();
        _deferred.Clear();
    }

    private void SetState(TetherState state)
    {
        State = state;
        var handlers = StateChanged;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<TetherState>)handler)(state);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    private static void Tell(Action<TetherAnswer>? callback, TetherAnswer answer) => Run(callback is null ? null : () => callback(answer));

    // A faulty callback must not stop the deliveries after it.
    private static void Run(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }
}
