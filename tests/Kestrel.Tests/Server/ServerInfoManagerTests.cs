/*
 * Tests the start-up request for server info and the HTTP handlers beneath it against a local game
 * server that answers with Reply. Before each test the outcome callbacks are set to write
 * "success" or "fail" to _calls. A test then calls Init, which only starts the request, and steps
 * frames until an outcome appears. The managers are static, so their state is reached without an
 * instance.
 */
using Engine;
using Kestrel.Server;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Server;

public sealed class ServerInfoManagerTests : IAsyncLifetime
{
    /// <summary>
    /// The values reappear in the assertions below, so change them together.
    /// </summary>
    private static readonly ServerInfoResponse Reply = new()
    {
        status = 1,
        noticeList = [new ServerNotice { id = "1001", title = "欢迎", subTitle = "Welcome", content = "你好" }],
        topNoticeId = 1001,
        bundleId = "b7",
        resourceId = "r9",
        appVersion = "1.3",
    };

    private readonly KestrelBed _bed = new();
    private readonly List<string> _calls = [];
    private GameServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await GameServer.StartAsync(Reply);
        // Set before any test calls Init, so no outcome can be missed.
        ServerInfoManager.SetInitCallback(() => _calls.Add("success"), () => _calls.Add("fail"));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _bed.Dispose();
    }

    [Fact]
    public void The_start_up_request_stores_the_reply_and_reports_success()
    {
        ServerInfoManager.Init();
        // Init returns before the reply is in, so the flag is still false here and turns true only
        // with the stored reply.
        Assert.False(ServerInfoManager.isInit);
        _bed.RunUntil(() => _calls.Count > 0);

        Assert.Equal(["success"], _calls);
        Assert.True(ServerInfoManager.isInit);
        var stored = ServerInfoManager.serverInfoResponseData!;
        Assert.Equal("欢迎", stored.noticeList[0].title);
        // The notice id is read from the stored reply, the other three from the manager's own
        // members, which shows that they are filled from it.
        Assert.Equal((1001u, "b7", "r9", "1.3"), (stored.topNoticeId, ServerInfoManager.bundleId, ServerInfoManager.resourceId, ServerInfoManager.appVersion));
    }

    [Fact]
    public void Outside_development_a_plain_http_game_server_fails_with_a_log_line_naming_its_address()
    {
        using var log = new LogRecorder();
        // The policy is static, so it is saved here and restored in finally; otherwise later tests
        // could not reach their plain HTTP server. The wait stays inside the try so that the
        // policy still holds while the request runs.
        var policy = WebRequest.AllowPlainHttp;
        WebRequest.AllowPlainHttp = PlainHttpPolicy.Never;
        try
        {
            ServerInfoManager.Init();
            _bed.RunUntil(() => _calls.Count > 0);
        }
        finally
        {
            WebRequest.AllowPlainHttp = policy;
        }

        Assert.Equal(["fail"], _calls);
        Assert.Contains(log.Errors, e => e.Contains($"'{HttpHostOut.HOST}' is not https", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_start_up_request_reports_failure_and_a_retry_succeeds()
    {
        // Only the next request fails, so the second Init meets a working server. It reports
        // through the callbacks set once at the start, which must survive the failure.
        _server.Server.Faults.FailNext(1);
        ServerInfoManager.Init();
        _bed.RunUntil(() => _calls.Count > 0);
        Assert.Equal(["fail"], _calls);
        Assert.False(ServerInfoManager.isInit);

        ServerInfoManager.Init();
        _bed.RunUntil(() => _calls.Count > 1);
        Assert.Equal(["fail", "success"], _calls);
        Assert.True(ServerInfoManager.isInit);
    }

    [Fact]
    public void A_server_that_does_not_answer_fails_once_after_ten_seconds()
    {
        _server.Server.Faults.StallNext(1);
        var stalled = false;
        _server.Server.Faults.RequestStalled += () => stalled = true;
        ServerInfoManager.Init();
        // Waits until the request has reached the server, so that the time stepped next counts
        // against a request already under way.
        _bed.RunUntil(() => stalled);
        _bed.Frame(9);
        Assert.Empty(_calls);

        // 9 s and 1.5 s make 10.5 s, just past the ten-second limit, while 9 s alone had to stay
        // silent.
        _bed.Frame(1.5);
        _bed.RunUntil(() => _calls.Count > 0);
        // One more frame would reveal a second report of the same failure.
        _bed.Frame();
        Assert.Equal(["fail"], _calls);
        Assert.Null(ServerInfoManager.serverInfoResponseData);
    }

    [Fact]
    public void Two_commands_get_two_handler_objects_and_their_own_replies()
    {
        // The list is static and another test here adds to it too, so it is emptied before
        // counting.
        CountingHandler.Handled.Clear();
        HttpHandlerOut.Send<CountingHandler>(new ServerInfoRequest { language = "a" }, ServerInfoCommandOut.BindRoute);
        HttpHandlerOut.Send<CountingHandler>(new ServerInfoRequest { language = "b" }, ServerInfoCommandOut.BindRoute);
        _bed.RunUntil(() => CountingHandler.Handled.Count == 2);

        // The replies may arrive in either order, so the languages are sorted before comparing.
        // Each handler must still hold the request it was created for.
        Assert.Equal(["a", "b"], CountingHandler.Handled.Select(h => ((ServerInfoRequest)h.SendData!).language).Order());
        Assert.NotSame(CountingHandler.Handled[0], CountingHandler.Handled[1]);
        Assert.All(CountingHandler.Handled, h => Assert.Equal("b7", h.getMsg!.bundleId));
    }

    /// <summary>
    /// "1.2.0" against "1.3" has equal majors and 2 &lt; 3, so an update is due. "1.3.9" against
    /// "1.3" shows that the third part is ignored, and "2.0" against "1.9" that a higher major wins
    /// over a lower minor. Without an installed version the answer is true, without a server
    /// version false.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.3", true)]
    [InlineData("1.3.9", "1.3", false)]
    [InlineData("2.0", "1.9", false)]
    [InlineData("1.5", "1", true)]
    [InlineData("1", "1.0", false)]
    [InlineData("", "1.0", true)]
    [InlineData(null, "1.0", true)]
    [InlineData("1.0", "", false)]
    [InlineData("1.0", null, false)]
    [InlineData("x.1", "0.2", true)]
    public void The_must_update_rule_compares_major_then_minor(string? installed, string? server, bool expected)
    {
        // Set directly, so the rule is tested without a request.
        ServerInfoManager.appVersion = server;
        Assert.Equal(expected, ServerInfoManager.IsMustUpdateApp(installed));
    }

    [Fact]
    public void Replies_and_errors_given_directly_take_the_same_paths()
    {
        var handler = new CountingHandler();
        // The first argument is the error: when it is given, only the error handler runs and the
        // body is ignored.
        handler.TestHandlerComInfo("HTTP/1.1 500 Internal Server Error", "{\"bundleId\":\"x\"}");
        Assert.Equal(["error HTTP/1.1 500 Internal Server Error"], handler.Steps);

        handler = new CountingHandler();
        // Without an error the reply is handled first and the event raised after it.
        handler.TestHandlerComInfo(null, "{\"bundleId\":\"x\"}");
        Assert.Equal(["reply x", "event"], handler.Steps);

        handler = new CountingHandler();
        // An empty body still counts as a reply and takes both steps, with no bundle id to show.
        handler.TestHandlerComInfo(null, "");
        Assert.Equal(["reply ", "event"], handler.Steps);

        handler = new CountingHandler();
        // Text that is not JSON throws to the caller before any step is recorded.
        Assert.ThrowsAny<Exception>(() => handler.TestHandlerComInfo(null, "{not json"));
        Assert.Empty(handler.Steps);
    }

    [Fact]
    public void A_second_request_replaces_the_callbacks_of_the_first()
    {
        var calls = new List<string>();
        // Both requests start before a frame is stepped, so the second one's callback has replaced
        // the first when a reply arrives.
        ServerInfoCommandOut.SendServerInfoRequest(() => calls.Add("first"), "", "");
        ServerInfoCommandOut.SendServerInfoRequest(() => calls.Add("second"), "", "");
        _bed.RunUntil(() => calls.Count > 0);
        // Let the other reply arrive too: it finds no callbacks left.
        var settled = 0;
        HttpHandlerOut.SendHtttpRequest(new ServerInfoRequest(), ServerInfoCommandOut.BindRoute, _ => settled++);
        _bed.RunUntil(() => settled == 1);
        Assert.Equal(["second"], calls);
        Assert.Null(ServerInfoCommandOut.call);
    }

    /// <summary>
    /// Records which handler methods run and in which order. Send creates the handlers itself, so
    /// the static list is how a test gets hold of them, while Steps belongs to one object.
    /// </summary>
    private sealed class CountingHandler : HttpBaseHandlerOut<ServerInfoResponse>
    {
        public static readonly List<CountingHandler> Handled = [];
        public List<string> Steps { get; } = [];

        public override void ResDataHandler(ServerInfoResponse? str)
        {
            Steps.Add($"reply {str?.bundleId}");
            Handled.Add(this);
        }

        public override void ErrorCodeHandler(string message) => Steps.Add($"error {message}");

        public override void CallEvent() => Steps.Add("event");
    }
}
