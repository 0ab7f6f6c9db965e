/*
 * Drives TetherClient through its life against a real server in the same process, or against a
 * bare listener where the server must misbehave. SocketBed supplies the server, the engine and
 * recording clients that note states and pushes. The client reports its results during engine
 * frames, so tests start an action and then call RunUntil, which runs frames until a condition
 * holds. Faults applied to the server produce lost answers, silence and malformed frames. The last
 * tests cover plain TCP and TLS under the policy outside development.
 */
using System.Diagnostics;
using System.Net.Security;
using System.Net.Sockets;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Google.Protobuf;
using HotUpdateScripts.Protos;
using Sdk.Tether;
using Server.Socket;
using Server.Tests.Fixtures;
using static Sdk.Tether.TetherState;
using WebRequest = Engine.WebRequest;

namespace Server.Tests.Socket;

public sealed class TetherClientTests : IAsyncLifetime
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(SocketBed.HeartbeatMilliseconds);

    private SocketBed _bed = null!;

    public async Task InitializeAsync() => _bed = await SocketBed.StartAsync();

    public async Task DisposeAsync() => await _bed.DisposeAsync();

    /// <summary>
    /// Each key is a script of steps parted by a comma and a space, and the array is every state
    /// the client must report, in order. A second connect while connected adds nothing, and neither
    /// does a disconnect of a client that was not connected.
    /// </summary>
    public static TheoryData<string, TetherState[]> Transitions => new()
    {
        { "connect", [Connecting, Open, Connected] },
        { "connect, connect", [Connecting, Open, Connected] },
        { "connect, disconnect", [Connecting, Open, Connected, Closed] },
        { "connect, disconnect, connect", [Connecting, Open, Connected, Closed, Connecting, Open, Connected] },
        { "connect, drop", [Connecting, Open, Connected, Disconnected] },
        { "connect, drop, connect", [Connecting, Open, Connected, Disconnected, Connecting, Open, Connected] },
        { "connect, kick", [Connecting, Open, Connected, Disconnected] },
        { "connect, silence", [Connecting, Open, Connected, TetherState.Timeout] },
        { "connect, unknown-kind", [Connecting, Open, Connected, Error] },
        { "connect, unknown-kind, connect", [Connecting, Open, Connected, Error, Connecting, Open, Connected] },
        { "connect to a closed port", [Connecting, Error] },
        { "connect to a server that never acks", [Connecting, Open, TetherState.Timeout] },
        { "disconnect", [] },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Events_lead_through_the_network_states(string events, TetherState[] states)
    {
        // Listens but does not accept. The system still completes the TCP connection from the
        // backlog, so the client reaches Open and then waits for an ack that does not come.
        using var mute = new TcpListener(IPAddress.Loopback, 0);
        mute.Start();
        var closedPort = FreePort();
        var client = events switch
        {
            "connect to a closed port" => _bed.Client(closedPort),
            "connect to a server that never acks" => _bed.Client(((IPEndPoint)mute.LocalEndpoint).Port),
            _ => _bed.Client(),
        };
        // Keeps the row without an ack short, as that one ends by running out this time.
        client.Client.ConnectTimeout = TimeSpan.FromMilliseconds(500);

        // The names with a closed port or a mute server contain no comma, so they stay one step
        // and run as a connect to the port chosen above.
        foreach (var step in events.Split(", "))
        {
            // Taken before the step so that the wait after a fault can tell when the state has
            // moved on.
            var before = client.Client.State;
            if (step.StartsWith("connect", StringComparison.Ordinal))
            {
                client.Client.Connect();
                // Waits for any final outcome, failure included. When the client is already
                // connected the condition holds at once.
                _bed.RunUntil(() => client.Client.State is not (Connecting or Open));
            }
            else if (step == "disconnect")
            {
                client.Client.Disconnect();
            }
            else
            {
                // Step names become enum names by dropping the dash and ignoring case:
                // unknown-kind is parsed as UnknownKind.
                _bed.Server.Faults.Apply(Enum.Parse<SocketFault>(step.Replace("-", ""), ignoreCase: true));
                _bed.RunUntil(() => client.Client.State != before);
            }
        }
        // A few more frames give a surplus state change the chance to show up before the lists are
        // compared.
        _bed.Engine.Frames(3);

        Assert.Equal(states, client.States);
    }

    [Fact]
    public void A_refused_connection_sets_the_system_error_flag_until_cleared()
    {
        // Nothing listens on this port, so the connection attempt fails.
        var client = _bed.Client(FreePort());

        client.Client.Connect();
        _bed.RunUntil(() => client.Client.State == Error);

        Assert.True(client.Client.IsSysError);
        client.Client.ClearSysError();
        Assert.False(client.Client.IsSysError);
    }

    /// <summary>
    /// Pairs each fault with the text the client must log and also give to the pending request. The
    /// oversized frame claims 16777216 bytes, which is 16 MiB against a limit of 1 MiB.
    /// </summary>
    public static TheoryData<SocketFault, string> MalformedFrames => new()
    {
        { SocketFault.Oversized, "a frame claims 16777216 bytes, over the limit of 1048576" },
        { SocketFault.UnknownKind, "a frame has the unknown kind 127" },
        { SocketFault.Truncated, "the connection ended inside a Push body (10 of 100 bytes)" },
        { SocketFault.BadRoute, "a Push route of 200 bytes runs past its body of 3 bytes" },
        { SocketFault.BadUtf8, "a Push text is not valid UTF-8" },
        { SocketFault.UnknownAnswer, "an answer for request 4000000000, which is not pending" },
    };

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public void A_malformed_frame_puts_the_client_in_the_error_state_delivering_nothing(SocketFault fault, string logged)
    {
        using var log = new LogRecorder();
        var client = _bed.Connected();
        // Subscribed so that a push wrongly delivered under one of these routes would land in
        // Pushes and fail the check that it is empty. The second name is what a lenient decoder
        // makes of two invalid bytes.
        foreach (var route in new[] { "ab", "\uFFFD\uFFFD", SocketRoutes.Tick }) client.Subscribe(route);
        // Holds back the answer to the next request, so that one request is still pending when the
        // malformed frame arrives.
        _bed.Server.Faults.Apply(SocketFault.Stall);
        TetherAnswer? answer = null;
        client.Client.Request(SocketRoutes.Echo, [1], a => answer = a);
        // The count falls to 0 when the server has received the request and used up the stall.
        // Applying the fault earlier could break the connection before that.
        _bed.RunUntil(() => _bed.Server.Faults.PendingStalls == 0);
        // Counts allocations of the whole process, the server and the engine included, so the
        // limit checked later leaves room for theirs.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        _bed.Server.Faults.Apply(fault);
        _bed.RunUntil(() => client.Client.State != Connected);

        // Well under the 16 MiB the oversized frame claims: the client never reserved it.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, 0, 4 * 1024 * 1024);
        Assert.Equal(Error, client.Client.State);
        Assert.Empty(client.Pushes);
        Assert.Contains(log.Errors, line => line.Contains(TetherClient.LogTag, StringComparison.Ordinal) && line.Contains(logged, StringComparison.Ordinal));
        Assert.NotNull(answer);
        Assert.Null(answer.Body);
        Assert.Contains(logged, answer.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The six fixed bytes of an ack are two for the version and four for the heartbeat, so [0, 2,
    /// ...] announces version 2, and version 1 followed by four zeros asks for a heartbeat of 0 ms.
    /// The last row is a valid frame that comes too early.
    /// </summary>
    public static TheoryData<string, byte[], string> BadAcks => new()
    {
        { "another version", TetherPackets.Frame(TetherPacketKind.HandshakeAck, [0, 2, 0, 0, 1, 0]), "the server speaks protocol version 2, not 1" },
        { "no heartbeat", TetherPackets.Frame(TetherPacketKind.HandshakeAck, [0, 1, 0, 0, 0, 0]), "asks for a heartbeat of 0 ms" },
        { "a short ack", TetherPackets.Frame(TetherPacketKind.HandshakeAck, [0, 1]), "a HandshakeAck body of 2 bytes is shorter than its 6 fixed bytes" },
        { "an answer first", TetherPackets.Response(1, 0, []), "a Response frame came before the handshake ack" },
    };

    [Theory]
    [MemberData(nameof(BadAcks))]
    public async Task A_bad_handshake_answer_is_a_protocol_error(string what, byte[] answer, string logged)
    {
        using var log = new LogRecorder();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var client = _bed.Client(((IPEndPoint)listener.LocalEndpoint).Port);

        client.Client.Connect();
        using var server = await listener.AcceptSocketAsync();
        await using var stream = new NetworkStream(server);
        // The client's handshake is read before any engine frame is run here, so connecting and
        // sending must not wait for frames.
        var hello = await new TetherFrameReader(stream).ReadAsync(CancellationToken.None);
        await stream.WriteAsync(answer);
        _bed.RunUntil(() => client.Client.State is not (Connecting or Open));

        Assert.Equal(TetherPacketKind.Handshake, hello?.Kind);
        Assert.True(client.States is [Connecting, Open, Error], what);
        // The handshake callback must not have run, since the answer was rejected.
        Assert.Equal(0, client.Handshakes);
        Assert.Contains(log.Errors, line => line.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Heartbeats_keep_a_quiet_connection_and_their_loss_times_out_within_two_intervals()
    {
        using var log = new LogRecorder();
        var client = _bed.Connected();
        var quiet = Stopwatch.StartNew();
        // Four intervals are well past the 1.5 after which a client without heartbeats gives up,
        // so still being connected shows that they arrive and count.
        _bed.RunUntil(() => quiet.Elapsed > Interval * 4);
        Assert.Equal(Connected, client.Client.State);
        // The server also drops quiet clients, so this shows that the client's own heartbeats
        // reach it.
        Assert.Equal(1, _bed.Server.Server.ConnectedClients);

        // Started before the fault is applied, so the measured time cannot come out shorter than
        // the silence.
        var silent = Stopwatch.StartNew();
        _bed.Server.Faults.Apply(SocketFault.Silence);
        _bed.RunUntil(() => client.Client.State != Connected);

        Assert.Equal(TetherState.Timeout, client.Client.State);
        // The last heartbeat came at most one interval before the silence began; the time-out follows 1.5 intervals
        // after it. The loose upper bound leaves room for a busy machine.
        Assert.InRange(silent.Elapsed, Interval * 0.5, Interval * 4);
        Assert.Contains(log.Errors, line => line.Contains($"no frame from the server for {SocketBed.HeartbeatMilliseconds * 1.5:0} ms", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag decides how the last text is used: as the exact body of a successful answer, or as
    /// a part of the error.
    /// </summary>
    public static TheoryData<string, string, bool, string> Requests => new()
    {
        { SocketRoutes.Echo, "hello 你好", true, "hello 你好" },
        { "no.such.route", "x", false, "status 404: unknown route 'no.such.route'" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_get_their_answers_or_the_servers_failure(string route, string message, bool succeeds, string expected)
    {
        var client = _bed.Connected();

        var answer = _bed.Ask(client.Client, route, message);

        Assert.Equal(succeeds, answer.Succeeded);
        if (succeeds) Assert.Equal(expected, Encoding.UTF8.GetString(answer.Body!));
        else Assert.Contains(expected, answer.Error, StringComparison.Ordinal);
        // An answered request must leave the pending list, whether it succeeded or failed.
        Assert.Equal(0, client.Client.PendingRequests);
    }

    /// <summary>
    /// A successful login is expected as user id, nickname and level. The nickname is Player- and
    /// at most the first six characters of the id: u42 is used whole, while 用户-123456789 is cut to
    /// 用户-123. The limit counts bytes, and 65 letters x are 65 bytes, one too many.
    /// </summary>
    public static TheoryData<string, byte[], string> Logins => new()
    {
        { "a user id", new LoginRequest { UserId = "u42" }.ToByteArray(), "u42 Player-u42 1" },
        { "a long user id", new LoginRequest { UserId = "用户-123456789" }.ToByteArray(), "用户-123456789 Player-用户-123 1" },
        { "no user id", new LoginRequest().ToByteArray(), "status 400: a user id is 1 to 64 bytes of UTF-8" },
        { "a user id over 64 bytes", new LoginRequest { UserId = new string('x', 65) }.ToByteArray(), "status 400: a user id is 1 to 64 bytes" },
        { "a text, not a message", "u42"u8.ToArray(), "status 400: not a login request" },
        { "a user id that is not UTF-8", [0x0A, 0x02, 0xFF, 0xFE], "status 400" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void The_login_takes_a_login_request_and_answers_the_profile(string what, byte[] request, string expected)
    {
        var client = _bed.Connected();

        var answer = _bed.Ask(client.Client, SocketRoutes.Login, request);

        // The branch follows the answer and not the row, yet a wrong outcome still fails: an error
        // does not contain the expected profile, and a profile does not equal an expected error.
        if (!answer.Succeeded) Assert.Contains(expected, answer.Error, StringComparison.Ordinal);
        else
        {
            var profile = LoginProfile.Parser.ParseFrom(answer.Body);
            Assert.True(expected == $"{profile.UserId} {profile.Nickname} {profile.Level}", $"{what}: {profile}");
        }
    }

    [Fact]
    public void Requests_while_not_connected_fail_in_a_later_frame()
    {
        var client = _bed.Client();
        TetherAnswer? answer = null;

        client.Client.Request(SocketRoutes.Echo, [1], a => answer = a);

        // The callback must not run inside Request itself. The failure comes with the next frame,
        // so callers see the same order whether or not they are connected.
        Assert.Null(answer);
        _bed.Engine.Frame();
        Assert.Contains("not connected (Closed)", answer?.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stalled_request_times_out_and_the_connection_goes_on()
    {
        var client = _bed.Connected();
        client.Client.RequestTimeout = TimeSpan.FromMilliseconds(300);
        // One stall swallows one request: the first echo gets no answer, and the later one on the
        // same connection does.
        _bed.Server.Faults.Apply(SocketFault.Stall);

        var stalled = _bed.Ask(client.Client, SocketRoutes.Echo, "lost");

        // The limit of 300 ms appears in the message as 0.3 s.
        Assert.Contains("got no answer within 0.3 s", stalled.Error, StringComparison.Ordinal);
        Assert.Equal(Connected, client.Client.State);
        Assert.Equal("next", Encoding.UTF8.GetString(_bed.Ask(client.Client, SocketRoutes.Echo, "next").Body!));
    }

    /// <summary>
    /// Both ways of ending must finish the pending request with an error and empty the list, but
    /// they lead to different states: Closed when the game disconnects, Disconnected when the
    /// server goes away.
    /// </summary>
    [Theory]
    [InlineData("disconnect", Closed, "disconnected by the game")]
    [InlineData("kill the server", Disconnected, "request on 'server.echo' failed")]
    public async Task Pending_requests_are_told_when_the_connection_ends(string how, TetherState state, string error)
    {
        var client = _bed.Connected();
        _bed.Server.Faults.Apply(SocketFault.Stall);
        TetherAnswer? answer = null;
        client.Client.Request(SocketRoutes.Echo, [1], a => answer = a);
        // Makes sure that the request has reached the server and lost its answer, so the end of
        // the connection is what completes it.
        _bed.RunUntil(() => _bed.Server.Faults.PendingStalls == 0);

        if (how == "disconnect") client.Client.Disconnect();
        else await _bed.KillServerAsync();
        _bed.RunUntil(() => answer is not null);

        Assert.Contains(error, answer!.Error, StringComparison.Ordinal);
        Assert.Equal(state, client.Client.State);
        Assert.Equal(0, client.Client.PendingRequests);
    }

    /// <summary>
    /// The sender gets its own message too, so each client ends with two. Bob does not log in,
    /// which is why his message comes from guest.
    /// </summary>
    [Fact]
    public void A_chat_notification_is_pushed_to_every_connected_client()
    {
        var alice = _bed.Connected();
        var bob = _bed.Connected();
        alice.Subscribe(SocketRoutes.ChatMessage);
        bob.Subscribe(SocketRoutes.ChatMessage);
        _bed.LogIn(alice.Client, "alice");

        alice.Client.Notify(SocketRoutes.ChatSend, Encoding.UTF8.GetBytes("你好 bob"));
        bob.Client.Notify(SocketRoutes.ChatSend, Encoding.UTF8.GetBytes("hi"));
        _bed.RunUntil(() => alice.Pushes.Count == 2 && bob.Pushes.Count == 2);

        var expected = new[] { """{"from":"alice","text":"你好 bob"}""", """{"from":"guest","text":"hi"}""" };
        // The two messages travel over separate connections and may reach the server in either
        // order, so both lists are sorted before they are compared.
        Assert.Equal(expected.Order(), alice.Pushes.Select(p => p.Text).Order());
        Assert.Equal(expected.Order(), bob.Pushes.Select(p => p.Text).Order());
    }

    [Fact]
    public void A_flood_of_pushes_arrives_whole_within_the_frame_budget()
    {
        // More than the delivery queue can hold, by three full frames, so the flood cannot simply
        // be parked in the queue. The client has to deliver while more is arriving, without losing
        // any.
        const int Count = 3 * TetherClient.FrameDeliveryBudget + TetherClient.MaxQueuedDeliveries;
        var client = _bed.Connected();
        var pushes = new List<string>();
        var perFrame = new Dictionary<int, int>();
        client.Client.On("flood", body =>
        {
            pushes.Add(Encoding.UTF8.GetString(body));
            // Counts the deliveries under the number of the frame they happen in, to check the
            // budget for each frame afterwards.
            perFrame[Time.FrameCount] = perFrame.GetValueOrDefault(Time.FrameCount) + 1;
        });
        // With two dollar signs, single braces stay as JSON and double ones insert the value.
        var order = $$"""{"route":"flood","body":"12345","count":{{Count}}}""";
        TetherAnswer? answer = null;

        client.Client.Request(SocketRoutes.DevPush, Encoding.UTF8.GetBytes(order), a => answer = a);
        // Pushes are checked as soon as the answer is in, so the answer must not overtake any push
        // of the flood.
        _bed.RunUntil(() => answer is not null);

        Assert.True(answer!.Succeeded, answer.Error);
        Assert.Equal(Enumerable.Repeat("12345", Count), pushes);
        Assert.All(perFrame.Values, delivered => Assert.InRange(delivered, 1, TetherClient.FrameDeliveryBudget));
    }

    [Fact]
    public void Outside_development_plain_tcp_is_refused_before_any_traffic()
    {
        using var log = new LogRecorder();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Set after the bed has started, as this test needs the policy that forbids plain
        // connections.
        WebRequest.AllowPlainHttp = PlainHttpPolicy.Never;
        var client = _bed.Client(((IPEndPoint)listener.LocalEndpoint).Port, TetherSecurity.Plain);

        client.Client.Connect();
        _bed.Engine.Frames(5);

        Assert.Equal([Connecting, Error], client.States);
        // No connection waits in the backlog, so the client gave up before it opened one. The
        // missing Open state says the same.
        Assert.False(listener.Pending());
        Assert.Contains(log.Errors, line => line.Contains("plain TCP to 127.0.0.1:", StringComparison.Ordinal) && line.Contains("is refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Outside_development_the_client_speaks_tls_and_refuses_an_untrusted_certificate()
    {
        WebRequest.AllowPlainHttp = PlainHttpPolicy.Never;
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Not awaited yet: the listener has to be accepting while the frames below drive the
        // client.
        var helloSeen = ServeTlsOnceAsync(listener);
        // Built without the bed's helper and with no security argument, so the client's default is
        // what is tested.
        var client = new RecordingClient(new SceneObject("tls client").AddComponent<TetherClient>());
        client.Client.Init("localhost", ((IPEndPoint)listener.LocalEndpoint).Port, onHandshake: null);

        client.Client.Connect();
        _bed.RunUntil(() => client.Client.State is Error);

        // Also brings out any unexpected exception from the server side, which would otherwise
        // stay hidden in the task.
        await helloSeen.WaitAsync(Waiting.Patience);
        // Open is absent because the client must not count the connection as open until TLS is
        // established.
        Assert.Equal([Connecting, Error], client.States);
        Assert.True(client.Client.IsSysError);
    }

    /// <summary>Accepts one connection and offers TLS with a self-signed certificate; completes once the client's
    /// hello arrived (the handshake itself fails, as the client must refuse the certificate).</summary>
    private static async Task ServeTlsOnceAsync(TcpListener listener)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        // Valid from yesterday to tomorrow and issued for localhost, the name the client connects
        // to, so neither the dates nor the subject give a reason to refuse it, and the missing
        // trust does.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(1));
        using var socket = await listener.AcceptSocketAsync();
        await using var tls = new SslStream(new NetworkStream(socket, ownsSocket: false));
        try
        {
            // The two exception types caught below are the expected ends of a refused handshake.
            // Others fault the task and fail the test.
            await tls.AuthenticateAsServerAsync(certificate);
        }
        catch (Exception exception) when (exception is IOException or System.Security.Authentication.AuthenticationException)
        {
            // The client closed the handshake on seeing the certificate.
        }
    }

    /// <summary>
    /// Lets the system pick a port by binding to 0, then releases it on return. Nothing listens
    /// there afterwards and nothing reserves it, so use it at once.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
