/*
 * Runs a TetherWebSocket against a live development game server, with the test driving the
 * engine's frames. xUnit builds a new instance for each case, so the engine, server, socket and
 * event log start fresh. The socket's handlers append one line per event to a shared log. Tests
 * connect, run frames until a condition holds, then compare the log's text and order.
 */
using System.Text;
using Engine;
using Json;
using Sdk.Tether.Web;
using Testing.Servers;
using WebRequest = Engine.WebRequest;

namespace Server.Tests.Socket;

public sealed class TetherWebSocketTests : IAsyncLifetime
{
    private readonly EngineBed _engine = new();
    private readonly List<string> _seen = [];
    private GameServerBed _server = null!;
    private TetherWebSocket _socket = null!;

    private string Address => _server.Address.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws";

    public async Task InitializeAsync()
    {
        _server = await GameServerBed.StartAsync();
        _socket = new SceneObject("web socket").AddComponent<TetherWebSocket>();
        _socket.OnOpen += (_, _) => _seen.Add("open");
        _socket.OnMessage += (_, e) => _seen.Add((e.IsText ? "text " : "bytes ") + e.Data);
        _socket.OnError += (_, e) => _seen.Add("error " + e.Message);
        _socket.OnClose += (_, e) => _seen.Add($"close {e.Code} {e.WasClean}");
    }

    public async Task DisposeAsync()
    {
        _engine.Dispose();
        // The policy is static and outlives the test, so a case that set Never would otherwise
        // make later loopback connections fail.
        WebRequest.AllowPlainHttp = PlainHttpPolicy.LoopbackOnly;
        await _server.DisposeAsync();
    }

    [Fact]
    public void Messages_and_named_events_go_both_ways_and_a_close_is_clean()
    {
        var events = new List<string>();
        _socket.On("welcome", e => events.Add($"{e.Name} {(string)e.Data["server"]!}"));
        _socket.On("chat", e => events.Add($"{e.Name} {(string)e.Data["text"]!}"));

        _socket.Connect(Address);
        _engine.RunUntil(() => _socket.IsOpen);
        _socket.Send("hello 你好");
        _socket.Send([0x41, 0x42]);
        var chat = JsonData.CreateObject();
        chat["text"] = "hi";
        _socket.Emit(new SocketIOEvent("chat", chat));
        _engine.RunUntil(() => events.Count == 2);
        _socket.Close();
        // Waits for the logged close as well as the state change, because the assertion below
        // needs the close line to be present.
        _engine.RunUntil(() => !_socket.IsOpen && _seen[^1].StartsWith("close", StringComparison.Ordinal));

        Assert.Equal(["welcome kestrel-dev", "chat hi"], events);
        Assert.Equal(
            ["open", "text " + """{"name":"welcome","data":{"server":"kestrel-dev"}}""", "text hello 你好", "bytes AB",
             "text " + """{"name":"chat","data":{"text":"hi"}}""", "close 1000 True"],
            _seen);
    }

    [Theory]
    [InlineData("ws://example.com/ws", false, "plain ws to example.com is refused")]
    [InlineData("{server}", true, "plain ws to 127.0.0.1 is refused")]
    [InlineData("http://127.0.0.1/ws", false, "is not a ws or wss address")]
    public void Addresses_the_plain_rule_forbids_are_refused_before_any_traffic(string url, bool release, string error)
    {
        // The default policy lets loopback through, so the {server} case is refused only once this
        // is set, before Connect.
        if (release) WebRequest.AllowPlainHttp = PlainHttpPolicy.Never;

        _socket.Connect(url.Replace("{server}", Address, StringComparison.Ordinal));
        _engine.Frames(2);

        // Exactly two entries, the error and the close, also proves that no open was raised.
        Assert.Equal(2, _seen.Count);
        Assert.Contains(error, _seen[0], StringComparison.Ordinal);
        Assert.Equal("close 1006 False", _seen[1]);
    }

    [Fact]
    public async Task A_server_that_goes_away_raises_an_error_and_an_unclean_close()
    {
        _socket.Connect(Address);
        // The two entries are the open and the server's welcome message.
        _engine.RunUntil(() => _seen.Count == 2);

        // DisposeAsync disposes this same server again, so its disposal must tolerate a second
        // call.
        await _server.Server.DisposeAsync();
        _engine.RunUntil(() => !_socket.IsOpen);

        Assert.StartsWith("error ", _seen[^2], StringComparison.Ordinal);
        Assert.Equal("close 1006 False", _seen[^1]);
    }

    [Fact]
    public void A_message_over_the_servers_limit_is_answered_with_a_close()
    {
        _socket.Connect(Address);
        _engine.RunUntil(() => _seen.Count == 2);

        _socket.Send(new byte[100 * 1024]);
        _engine.RunUntil(() => !_socket.IsOpen);

        // Code 1009 means message too big. It arrives in a close frame, hence True, whereas 1006
        // stands for a connection lost without one.
        Assert.Equal("close 1009 True", _seen[^1]);
    }
}
