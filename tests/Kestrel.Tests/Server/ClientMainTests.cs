/*
 * Drives ClientMain against a socket server started for each test, with frames stepped by the bed.
 * InitializeAsync starts the server and creates the client, and Connect wraps Init so that state
 * changes land in _states. Most tests set a local from a callback, step frames with RunUntil until
 * it is set, and then assert.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kestrel.Server;
using Kestrel.Tests.Fixtures;
using Sdk.Tether;
using Server.Socket;

namespace Kestrel.Tests.Server;

public sealed class ClientMainTests : IAsyncLifetime
{
    private readonly KestrelBed _bed = new();
    private readonly List<TetherState> _states = [];
    private RunningSocketServer _server = null!;
    private ClientMain _client = null!;

    public async Task InitializeAsync()
    {
        _server = await RunningSocketServer.StartAsync(new SocketServerOptions { Port = 0, DevPort = 0, TickMilliseconds = 60_000 });
        _client = new ClientMain();
    }

    public async Task DisposeAsync()
    {
        // The client goes first, while the engine and the server it uses still exist. One test has
        // already disposed it by then, so ClientMain.Dispose must accept a second call.
        _client.Dispose();
        _bed.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Routes_given_with_capitals_are_sent_in_lower_case()
    {
        byte[]? first = null, second = null;
        var chat = new List<string>();
        _client.RegisterEvent(SocketRoutes.ChatMessage, body => chat.Add(Encoding.UTF8.GetString(body)));

        // The opening request goes to the echo route, so the text sent with Init comes back as its
        // answer.
        Connect("SERVER.Echo", "first", answer => first = answer);
        _bed.RunUntil(() => first is not null);
        _client.Request("Server.ECHO", StringValueMessage("second"), answer => second = answer);
        _client.Send("Chat.SEND", "third");
        _client.Send("CHAT.send", new TextMessage("fourth"));
        // The echo answer and the two chat pushes arrive separately, so the wait covers both.
        _bed.RunUntil(() => second is not null && chat.Count == 2);

        Assert.Equal("first", Encoding.UTF8.GetString(first!));
        Assert.Equal("second", Google.Protobuf.WellKnownTypes.StringValue.Parser.ParseFrom(second).Value);
        Assert.Equal(["""{"from":"guest","text":"third"}""", """{"from":"guest","text":"fourth"}"""], chat);
    }

    [Fact]
    public void An_event_id_subscribes_to_the_push_named_by_its_decimal_text()
    {
        var pushes = new List<string>();
        _client.RegisterEvent(1001, body => pushes.Add(Encoding.UTF8.GetString(body)));
        byte[]? answer = null;

        // Asks the server to push "hello" twice under route "1001", the decimal text of the id
        // 1001 subscribed above. Only the answer is waited for, so both pushes must have been
        // handled before it.
        Connect(SocketRoutes.DevPush, """{"route":"1001","body":"hello","count":2}""", a => answer = a);
        _bed.RunUntil(() => answer is not null);

        Assert.Equal(["hello", "hello"], pushes);
    }

    [Fact]
    public void Init_twice_with_the_same_state_callback_reports_each_change_once()
    {
        byte[]? answer = null;
        Connect(SocketRoutes.Echo, "u1", a => answer = a);
        // This call passes a new delegate for _states.Add, but it equals the first one because
        // target and method are the same. That equality is what lets a repeated callback be
        // recognised.
        Connect(SocketRoutes.Echo, "u1", a => answer = a);
        _bed.RunUntil(() => answer is not null);

        _client.Disconnect();

        // Closed is expected with no frame stepped since Disconnect, so it has to be reported
        // inside that call.
        Assert.Equal([TetherState.Connecting, TetherState.Open, TetherState.Connected, TetherState.Closed], _states);
    }

    [Fact]
    public void A_failed_connection_sets_the_system_error_and_init_clears_it()
    {
        Connect(SocketRoutes.Echo, "u1", _ => { }, FreePort());
        _bed.RunUntil(() => _states.Contains(TetherState.Error));
        Assert.True(_client.isSysError);

        // No frame runs before the check, so Init itself must clear the flag, not a later
        // successful connection.
        Connect(SocketRoutes.Echo, "u1", _ => { });

        Assert.False(_client.isSysError);
    }

    [Fact]
    public void A_request_that_fails_tells_its_callback_with_no_body()
    {
        byte[]? login = null;
        Connect(SocketRoutes.Echo, "u1", a => login = a);
        _bed.RunUntil(() => login is not null);
        // The stall is applied only after the opening request is answered, so it hits the request
        // under test.
        _server.Faults.Apply(SocketFault.Stall);
        var told = false;
        // Starts as an empty array, so the final null can only have come from the callback.
        byte[]? body = [];

        _client.Request(SocketRoutes.Echo, new TextMessage("x"), a => (told, body) = (true, a));
        // Once no stall is pending, the request has used it up and is waiting without an answer;
        // Disconnect then makes it fail.
        _bed.RunUntil(() => _server.Faults.PendingStalls == 0);
        _client.Disconnect();
        _bed.RunUntil(() => told);

        Assert.Null(body);
    }

    [Fact]
    public void After_dispose_the_client_is_gone_and_disconnect_does_nothing()
    {
        // Kept in a local because pc is null after Dispose.
        var carrier = _client.pc!.SceneObject;
        Assert.Equal("DontDestroyOnLoad", carrier.Scene.Name);

        _client.Dispose();
        _client.Disconnect();
        _bed.Frame();

        Assert.Null(_client.pc);
        Assert.False(_client.isSysError);
        Assert.True(carrier.IsDestroyed);
    }

    private void Connect(string route, string message, Action<byte[]?> callback, int? port = null) =>
        _client.Init("127.0.0.1", port ?? _server.Port, route, Encoding.UTF8.GetBytes(message), callback, _states.Add);

    /// <summary>
    /// Takes a port number from the system and releases the listener on return, so that a
    /// connection to it finds nobody listening.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static Google.Protobuf.WellKnownTypes.StringValue StringValueMessage(string text) => new() { Value = text };

    /// <summary>A message whose encoding is its UTF-8 text, so the server reads it as a chat text.</summary>
    private sealed class TextMessage(string text) : IMessage
    {
        public MessageDescriptor Descriptor => null!;

        public void MergeFrom(CodedInputStream input) => throw new NotSupportedException();

        public void WriteTo(CodedOutputStream output)
        {
            // Writes each byte as it is, with no field tag or length, so the encoded message is
            // exactly the text.
            foreach (var b in Encoding.UTF8.GetBytes(text)) output.WriteRawTag(b);
        }

        /// <summary>
        /// Must equal the number of bytes WriteTo produces, because Protobuf sizes its output
        /// buffer from it; "fourth" gives 6.
        /// </summary>
        public int CalculateSize() => Encoding.UTF8.GetByteCount(text);
    }
}
