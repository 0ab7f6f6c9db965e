/*
 * Tests the socket server from outside, with raw frames that a proper client would not send. Each
 * test gets a fresh server on free ports, with time limits of 300 ms so that silence is noticed
 * quickly. RawPeer sends the bytes and reads the answers, skipping heartbeats and ticks. Tests
 * that end in a closed connection then call AssertServesAsync to show that the server still takes
 * new clients.
 */
using System.Text;
using Sdk.Tether;
using Server.Socket;

namespace Server.Tests.Socket;

public sealed class SocketGameServerTests : IAsyncLifetime
{
    private const uint HeartbeatMilliseconds = 300;

    private RunningSocketServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningSocketServer.StartAsync(new SocketServerOptions
    {
        Port = 0,
        DevPort = 0,
        HeartbeatMilliseconds = HeartbeatMilliseconds,
        HandshakeTimeout = TimeSpan.FromMilliseconds(300),
    });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The flag says whether to handshake before sending the bytes. A frame starts with one kind
    /// byte and a four-byte length: the G of GET is read as kind 71, and four 0xFF bytes claim
    /// 4294967295 bytes. A version takes two bytes with the high one first, so [0, 7] is version 7.
    /// </summary>
    public static TheoryData<string, bool, byte[], string> BadClients => new()
    {
        { "an HTTP request", false, "GET / HTTP/1.1\r\n\r\n"u8.ToArray(), "a frame has the unknown kind 71" },
        { "a 4 GiB frame", false, [1, 0xFF, 0xFF, 0xFF, 0xFF], "a frame claims 4294967295 bytes, over the limit of 1048576" },
        { "another version", false, TetherPackets.Frame(TetherPacketKind.Handshake, [0, 7]), "unsupported protocol version 7" },
        { "a request first", false, TetherPackets.Request(1, "server.echo", []), "the first frame is a Request, not a handshake" },
        { "a short handshake", false, TetherPackets.Frame(TetherPacketKind.Handshake, [1]), "a Handshake body of 1 bytes is shorter than its 2 fixed bytes" },
        { "a heartbeat with a body", true, TetherPackets.Frame(TetherPacketKind.Heartbeat, [1, 2, 3]), "a heartbeat carries 3 bytes" },
        { "a request with id 0", true, TetherPackets.Request(0, "server.echo", []) , "a request has the id 0" },
        { "a push", true, TetherPackets.Push("chat.message", []), "a Push frame is not sent by a client" },
        { "a second handshake", true, TetherPackets.Handshake([]), "a Handshake frame is not sent by a client" },
    };

    [Theory]
    [MemberData(nameof(BadClients))]
    public async Task A_bad_client_is_kicked_with_the_reason_and_the_server_serves_the_next(string what, bool afterHandshake, byte[] bytes, string reason)
    {
        using (var bad = await RawPeer.ConnectAsync(_server.Port))
        {
            if (afterHandshake) Assert.Equal(TetherPacketKind.HandshakeAck, (await bad.HandshakeAsync())?.Kind);

            await bad.SendAsync(bytes);

            var kick = await bad.NextAsync();
            Assert.True(kick is { Kind: TetherPacketKind.Kick }, what);
            Assert.Equal(reason, Encoding.UTF8.GetString(kick.Value.Body));
            // Null means that the server closed the connection after the kick.
            Assert.Null(await bad.NextAsync());
        }
        await AssertServesAsync();
    }

    /// <summary>
    /// Without a handshake the handshake time limit applies; after one, the peer is dropped because
    /// it sends no heartbeats. NextAsync skips heartbeats and ticks but would return a kick, so
    /// null as the first result proves that none was sent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_client_that_goes_quiet_is_closed_without_a_kick(bool afterHandshake)
    {
        using (var quiet = await RawPeer.ConnectAsync(_server.Port))
        {
            if (afterHandshake) await quiet.HandshakeAsync();

            Assert.Null(await quiet.NextAsync());
        }
        await AssertServesAsync();
    }

    [Fact]
    public async Task A_handshake_is_acked_with_the_version_and_the_heartbeat()
    {
        using var peer = await RawPeer.ConnectAsync(_server.Port);

        var ack = await peer.HandshakeAsync();

        Assert.Equal(TetherPacketKind.HandshakeAck, ack?.Kind);
        var (version, heartbeat, data) = TetherPackets.ReadHandshakeAck(ack!.Value.Body);
        Assert.Equal((TetherProtocol.Version, HeartbeatMilliseconds, 0), (version, heartbeat, data.Length));
    }

    [Theory]
    [InlineData("silence", 200, """{"silenced":true,"stall":0}""")]
    [InlineData("stall", 200, """{"silenced":false,"stall":1}""")]
    [InlineData("unknown-kind", 200, """{"silenced":false,"stall":0}""")]
    [InlineData("explode", 400, "Give socket= one of drop, silence, stall, oversized, unknown-kind, truncated, bad-route, bad-utf8, unknown-answer, kick, clear.")]
    public async Task The_development_endpoint_applies_faults_by_name(string fault, int status, string reply)
    {
        using var http = new HttpClient();

        using var response = await http.PostAsync($"http://127.0.0.1:{_server.DevPort}/dev/faults?socket={fault}", null);

        Assert.Equal((status, reply), ((int)response.StatusCode, await response.Content.ReadAsStringAsync()));
        // Reading the faults back must match a JSON reply. For the unknown name, whose reply is
        // plain text, it must show that nothing was set.
        Assert.Equal(reply.StartsWith('{') ? reply : """{"silenced":false,"stall":0}""",
            await http.GetStringAsync($"http://127.0.0.1:{_server.DevPort}/dev/faults"));
    }

    /// <summary>
    /// Opens a new connection and makes a full echo round trip. The answer must repeat the request
    /// id 9 and the body, with status 0 for success.
    /// </summary>
    private async Task AssertServesAsync()
    {
        using var good = await RawPeer.ConnectAsync(_server.Port);
        await good.HandshakeAsync();
        await good.SendAsync(TetherPackets.Request(9, SocketRoutes.Echo, "*"u8));
        var answer = await good.NextAsync();
        var (id, status, message) = TetherPackets.ReadResponse(answer!.Value.Body);
        Assert.Equal((9u, (ushort)0, "*"), (id, status, Encoding.UTF8.GetString(message)));
    }
}
