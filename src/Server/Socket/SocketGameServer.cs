/*
 * Start binds the port and then constructs the server, whose constructor sets two background loops
 * going: one accepts sockets, the other pushes the tick. Each accepted socket gets a session that
 * runs on its own task and calls back into OnRequestAsync and OnNotify from its read loop. The
 * session table is the state shared by the accept loop, the tick, chat broadcasts, the fault
 * switch and disposal, hence the concurrent dictionary. Frames are only queued on a session here;
 * the session's own writer sends them. Cancelling the stopping token ends both loops, and
 * DisposeAsync waits for them before it releases what they use.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Google.Protobuf;
using HotUpdateScripts.Protos;
using Kestrel;
using Sdk.Tether;

namespace Server.Socket;

/// <summary>
/// The development socket game server (docs/socket-protocol.md) on 127.0.0.1: accepts connections, runs a
/// <see cref="SocketSession"/> for each, answers the sample routes, pushes chat and the periodic tick. Runs until
/// disposed.
/// </summary>
public sealed class SocketGameServer : IAsyncDisposable
{
    private const ushort BadMessage = 400;
    private const ushort UnknownRoute = 404;
    private const string Guest = "guest";

    // Chat texts stay readable on the wire rather than escaped.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };
    /// <summary>
    /// Throws on invalid bytes, which TryText depends on; Encoding.UTF8 would quietly put
    /// replacement characters in their place.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly TcpListener _listener;
    /// <summary>
    /// Keyed by session id. A session is entered when accepted, before its handshake, so code that
    /// pushes must check Connected first.
    /// </summary>
    private readonly ConcurrentDictionary<int, SocketSession> _sessions = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _accepting;
    private readonly Task _ticking;
    /// <summary>
    /// Changed only by the accept loop, so a plain increment is enough; the first client is 1.
    /// </summary>
    private int _lastSessionId;

    private SocketGameServer(SocketServerOptions options, TcpListener listener)
    {
        Options = options;
        Faults = new SocketFaults(this);
        _listener = listener;
        // The loops may run at once and read Options and the listener, so they start only after
        // those are set.
        _accepting = Task.Run(AcceptAsync);
        _ticking = Task.Run(TickAsync);
    }

    /// <summary>The server's settings.</summary>
    public SocketServerOptions Options { get; }

    /// <summary>The port on 127.0.0.1 the server answers on.</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The test switch.</summary>
    public SocketFaults Faults { get; }

    /// <summary>Clients that have done the handshake.</summary>
    public int ConnectedClients => _sessions.Values.Count(s => s.Connected);

    /// <summary>Starts listening; a taken port becomes an <see cref="IOException"/> naming it.</summary>
    public static SocketGameServer Start(SocketServerOptions options)
    {
        options.Validate();
        var listener = new TcpListener(IPAddress.Loopback, options.Port);
        try
        {
            // From here LocalEndpoint holds the real port, so a configured 0 reads back through
            // Port as the one the system picked.
            listener.Start(backlog: 1024);
        }
        catch (SocketException exception)
        {
            listener.Dispose();
            throw new IOException($"Port {options.Port} on 127.0.0.1 cannot be used: {exception.Message}", exception);
        }
        return new SocketGameServer(options, listener);
    }

    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        // Cancelled before the listener stops, so that AcceptAsync takes the resulting exception
        // for a shutdown and not for a failed connection.
        _stopping.Cancel();
        _listener.Stop();
        foreach (var session in _sessions.Values) session.Abort();
        // Both loops use the stopping token, so they must have ended before its source is
        // disposed.
        await Task.WhenAll(_accepting, _ticking);
        _listener.Dispose();
        _stopping.Dispose();
    }

    /// <summary>
    /// The session awaits this in its read loop, so one client's requests are handled one at a
    /// time, in the order they arrive.
    /// </summary>
    internal async ValueTask OnRequestAsync(SocketSession session, uint id, string route, byte[] message)
    {
        // Checked before the route runs, so a stalled request has no effect at all: a stalled
        // login leaves UserId unset. The first request from any client uses the stall up.
        if (Faults.TakeStall())
        {
            Log.PrintWarning($"Stalling request {id} on '{route}' of socket client {session.Id} as asked.");
            return;
        }
        // Status 0 means success; with any other status the answer is an error text in UTF-8.
        var (status, answer) = route switch
        {
            SocketRoutes.Login => Login(session, message),
            SocketRoutes.Echo => (0, message),
            SocketRoutes.DevPush => await PushBackAsync(session, message),
            _ => (UnknownRoute, Encoding.UTF8.GetBytes($"unknown route '{route}'")),
        };
        session.Send(TetherPackets.Response(id, (ushort)status, answer));
    }

    internal void OnNotify(SocketSession session, string route, byte[] message)
    {
        if (route != SocketRoutes.ChatSend)
        {
            Log.Print($"Socket client {session.Id} notified the unknown route '{route}'; ignored.");
            return;
        }
        if (!TryText(message, out var text))
        {
            Log.PrintWarning($"Socket client {session.Id} sent a chat text that is not UTF-8; ignored.");
            return;
        }
        // The sender is connected too, so it gets its own chat text back.
        Broadcast(TetherPackets.Push(SocketRoutes.ChatMessage,
            JsonSerializer.SerializeToUtf8Bytes(new SocketChatMessage(session.UserId ?? Guest, text), Json)));
    }

    /// <summary>
    /// Reached through SocketFaults.Apply, which handles Silence, Stall and Clear itself. Clients
    /// still in their handshake are passed over.
    /// </summary>
    internal void Inflict(SocketFault fault)
    {
        foreach (var session in _sessions.Values.Where(s => s.Connected))
        {
            switch (fault)
            {
                case SocketFault.Drop:
                    session.Abort();
                    break;
                case SocketFault.Kick:
                    session.Kick("kicked by the development server");
                    break;
                case SocketFault.Truncated:
                    // The client is left waiting for 90 of the promised 100 bytes when the
                    // connection closes; completing the queue still lets this frame out first.
                    session.Send(Header(TetherPacketKind.Push, 100, new byte[10]));
                    session.CloseAfterSending();
                    break;
                default:
                    session.Send(Malformed(fault));
                    break;
            }
        }
    }

    /// <summary>
    /// Header is used where the header itself lies or is odd, Frame where the body is wrong. In
    /// BadRoute the first body byte promises a route of 200 bytes and only 2 follow; in BadUtf8 the
    /// length 2 is right, but 0xFF and 0xFE never occur in UTF-8.
    /// </summary>
    private static byte[] Malformed(SocketFault fault) => fault switch
    {
        SocketFault.Oversized => Header(TetherPacketKind.Push, 16 * 1024 * 1024, []),
        SocketFault.UnknownKind => Header((TetherPacketKind)127, 0, []),
        SocketFault.BadRoute => TetherPackets.Frame(TetherPacketKind.Push, [200, (byte)'a', (byte)'b']),
        SocketFault.BadUtf8 => TetherPackets.Frame(TetherPacketKind.Push, [2, 0xFF, 0xFE]),
        SocketFault.UnknownAnswer => TetherPackets.Response(4_000_000_000, 0, []),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, "not a malformed-frame fault"),
    };

    /// <summary>
    /// The claimed length is written without comparing it with the body, while the array is sized
    /// by the real body.
    /// </summary>
    private static byte[] Header(TetherPacketKind kind, int claimedLength, byte[] body)
    {
        var frame = new byte[TetherProtocol.HeaderLength + body.Length];
        TetherPackets.WriteHeader(frame, kind, claimedLength);
        body.CopyTo(frame, TetherProtocol.HeaderLength);
        return frame;
    }

    private static (int Status, byte[] Answer) Login(SocketSession session, byte[] message)
    {
        LoginRequest request;
        try
        {
            request = LoginRequest.Parser.ParseFrom(message);
        }
        catch (InvalidProtocolBufferException exception)
        {
            return (BadMessage, Encoding.UTF8.GetBytes($"not a login request: {exception.Message}"));
        }
        var userId = request.UserId;
        // The limit counts bytes, not characters: 21 three-byte characters (63 bytes) pass, 22
        // (66) do not. A message without a user id parses as an empty string and is refused here.
        if (Encoding.UTF8.GetByteCount(userId) is 0 or > SocketRoutes.MaxUserIdLength)
            return (BadMessage, Encoding.UTF8.GetBytes($"a user id is 1 to {SocketRoutes.MaxUserIdLength} bytes of UTF-8"));
        // Set only after the checks, so a refused login keeps the earlier id.
        session.UserId = userId;
        var profile = new LoginProfile { UserId = userId, Nickname = "Player-" + userId[..Math.Min(6, userId.Length)], Level = 1 };
        return (0, profile.ToByteArray());
    }

    private static async ValueTask<(int Status, byte[] Answer)> PushBackAsync(SocketSession session, byte[] message)
    {
        SocketPushOrder? order;
        try
        {
            order = JsonSerializer.Deserialize<SocketPushOrder>(message, Json);
        }
        catch (JsonException exception)
        {
            return (BadMessage, Encoding.UTF8.GetBytes($"not a push order: {exception.Message}"));
        }
        // The JSON text null gives a null order, a missing body gives null and a missing count
        // gives 0; each is refused here despite the record's non-nullable types.
        if (order is null || !TetherPackets.IsValidRoute(order.Route) || order.Body is null || order.Count is < 1 or > SocketRoutes.MaxPushCount)
            return (BadMessage, Encoding.UTF8.GetBytes($"a push order needs a route, a body and a count of 1 to {SocketRoutes.MaxPushCount}"));
        var frame = TetherPackets.Push(order.Route, Encoding.UTF8.GetBytes(order.Body));
        // Waits for room rather than closing the caller as too slow: the pushes are its own doing.
        for (var i = 0; i < order.Count; i++) await session.SendAsync(frame);
        // Queued after the pushes, so the caller has received all of them when the count arrives.
        return (0, Encoding.UTF8.GetBytes(order.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static bool TryText(byte[] bytes, out string text)
    {
        try
        {
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>
    /// Every session queues the same array, so it must not be changed afterwards. Send does not
    /// wait: a client whose queue is full is closed rather than holding up the others.
    /// </summary>
    private void Broadcast(byte[] frame)
    {
        foreach (var session in _sessions.Values)
            if (session.Connected) session.Send(frame);
    }

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            System.Net.Sockets.Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stopping.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or ObjectDisposedException or SocketException && _stopping.IsCancellationRequested)
            {
                // The stopping check in the filter covers all three exception types, so the loop
                // ends here only during shutdown.
                return;
            }
            catch (SocketException exception)
            {
                // A connection reset before it was taken; the listener itself is fine.
                Log.PrintWarning($"Socket server: a connection failed while being accepted: {exception.Message}");
                continue;
            }
            // Sessions still in their handshake count as well. Only this loop adds sessions, so
            // the limit cannot be overrun between check and insert.
            if (_sessions.Count >= Options.MaxConnections)
            {
                Log.PrintWarning($"Socket server: {Options.MaxConnections} connections already; a new one is closed.");
                socket.Dispose();
                continue;
            }
            var session = new SocketSession(++_lastSessionId, socket, this);
            // Entered before the task starts, so that its finally block finds the entry to remove.
            _sessions[session.Id] = session;
            // Not awaited, so accepting goes on while the client is served; the task therefore has
            // to handle its own exceptions.
            _ = Task.Run(async () =>
            {
                try
                {
                    await session.RunAsync();
                }
                catch (Exception exception)
                {
                    // One client's fault must not reach the server; log and forget the session.
                    Log.PrintError($"Socket client {session.Id} failed: {exception}");
                    session.Abort();
                }
                finally
                {
                    _sessions.TryRemove(session.Id, out _);
                    session.Dispose();
                }
            });
        }
    }

    /// <summary>
    /// Numbers start at 1 after the first interval and rise even with no clients, so a client's
    /// first tick can carry any number. PeriodicTimer merges ticks missed during a slow broadcast,
    /// so seq counts pushes, not elapsed intervals.
    /// </summary>
    private async Task TickAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Options.TickMilliseconds));
        long seq = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token))
                Broadcast(TetherPackets.Push(SocketRoutes.Tick, JsonSerializer.SerializeToUtf8Bytes(new SocketTick(++seq), Json)));
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
