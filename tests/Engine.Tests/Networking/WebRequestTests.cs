/*
 * Runs WebRequest end to end against a loopback HTTP server and checks results, error texts,
 * progress, handlers, timeouts and aborts. The server passes each call to the _route delegate,
 * which a test replaces before it sends; the initial route answers 204 with an empty body. A
 * typical test sends, runs engine frames until the request is done, and then asserts on the
 * request, its handler and the values the route captured. Requests registered through Track are
 * disposed at the end of the test, ahead of the server.
 */
using System.Collections;
using System.Net;
using System.Text;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    private readonly EngineBed _engine = new();
    private readonly LoopbackServer _server;
    private readonly List<WebRequest> _requests = [];
    private Func<HttpListenerContext, Task> _route = context => LoopbackServer.WriteAsync(context, [], 204);

    /// <summary>
    /// The lambda reads _route at each call instead of passing its value once, so a route assigned
    /// later in the test body takes effect.
    /// </summary>
    public WebRequestTests() => _server = new LoopbackServer(context => _route(context));

    public void Dispose()
    {
        // Some tests end with a request still running, so the requests are disposed while the
        // server they talk to is still there.
        foreach (var request in _requests) request.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Get_delivers_the_body_text_status_and_headers()
    {
        _route = context =>
        {
            context.Response.Headers["X-Kind"] = "greeting";
            return LoopbackServer.WriteAsync(context, Encoding.UTF8.GetBytes("\uFEFFhéllo"));
        };
        var request = Track(WebRequest.Get(_server.Url("/hello")));
        var operation = request.SendWebRequest();
        var completions = 0;
        operation.Completed += _ => completions++;

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo", request.DownloadHandler!.Text);
        // The route set the header as X-Kind; reading it as x-kind checks that the lookup ignores
        // case, as HTTP header names require.
        Assert.Equal("greeting", request.GetResponseHeader("x-kind"));
        // Raw bytes are counted, not characters: 3 for the byte order mark, 2 for é and 4 for the
        // other letters make 9, although Text leaves the mark out.
        Assert.Equal(9UL, request.DownloadedBytes);
        Assert.True(operation.IsDone);
        Assert.Equal(1, completions);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void Error_status_reports_the_engine_text_and_still_delivers_the_body(int status, string error)
    {
        _route = context => LoopbackServer.WriteAsync(context, """{"code":7}"""u8.ToArray(), status);
        var request = Track(WebRequest.Get(_server.Url("/missing")));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.ResponseCode);
        // An error status still counts as a full response, so the body stays readable next to the
        // error text.
        Assert.Equal("""{"code":7}""", request.DownloadHandler!.Text);
    }

    [Fact]
    public void Put_sends_the_raw_bytes_without_a_content_type()
    {
        // The content type starts as "unset" so that the later null check can only pass if the
        // route ran and found no such header.
        string? method = null, contentType = "unset";
        byte[]? body = null;
        _route = async context =>
        {
            method = context.Request.HttpMethod;
            contentType = context.Request.ContentType;
            body = await ReadBodyAsync(context);
            await LoopbackServer.WriteAsync(context, [], 201);
        };
        var payload = WebFrames.Pattern(300_000);
        var request = Track(WebRequest.Put(_server.Url("/upload"), payload));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(201, request.ResponseCode);
        Assert.Equal("PUT", method);
        Assert.Null(contentType);
        Assert.Equal(payload, body);
        Assert.Equal((ulong)payload.Length, request.UploadedBytes);
        Assert.Equal(1f, request.UploadProgress);
    }

    [Theory]
    [InlineData(0)]     // blocks as they come off the connection
    [InlineData(1000)]  // blocks cut to the preallocated buffer
    public void Range_request_gives_the_partial_body_to_a_script_handler_in_order(int bufferSize)
    {
        const int FileLength = 300_000;
        const int Offset = 1000;
        string? range = null;
        _route = async context =>
        {
            range = context.Request.Headers["Range"];
            // The last position in Content-Range is inclusive, hence FileLength - 1: bytes
            // 1000-299999/300000 describes 299,000 bytes.
            context.Response.Headers["Content-Range"] = $"bytes {Offset}-{FileLength - 1}/{FileLength}";
            // The pattern starts at Offset, so each byte has the value it would have in the whole
            // file. The first is 1000 * 31 % 251 = 127, where a body taken from the file's start
            // would begin with 0.
            await LoopbackServer.WriteAsync(context, WebFrames.Pattern(FileLength - Offset, Offset), 206);
        };
        var handler = bufferSize == 0 ? new RecordingHandler() : new RecordingHandler(new byte[bufferSize]);
        var request = Track(new WebRequest(_server.Url("/bundle"), WebRequest.MethodGet, handler));
        // An open-ended range asks for everything from the offset on, so the route answers up to
        // the end of the file.
        request.SetRequestHeader("Range", $"bytes={Offset}-");
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(206, request.ResponseCode);
        Assert.Equal("bytes=1000-", range);
        Assert.Equal((ulong)(FileLength - Offset), handler.ContentLength);
        Assert.Equal(WebFrames.Pattern(FileLength - Offset, Offset), handler.Received.ToArray());
        Assert.Equal((ulong)(FileLength - Offset), request.DownloadedBytes);
        Assert.Equal(1, handler.CompleteCalls);
        Assert.True(handler.IsDone);
        // Only a preallocated buffer limits the block size. The lower bound of 1 also rules out
        // empty blocks.
        if (bufferSize > 0) Assert.All(handler.BlockLengths, length => Assert.InRange(length, 1, bufferSize));
    }

    [Fact]
    public void Large_body_arrives_over_several_frames_within_the_frame_budget()
    {
        // More than two frames' budget, so the body needs at least three frames.
        const int Length = (int)(2 * WebRequestPump.FrameByteBudget) + 12345;
        var body = WebFrames.Pattern(Length);
        _route = context => LoopbackServer.WriteAsync(context, body);
        var handler = new RecordingHandler();
        var request = Track(new WebRequest(_server.Url("/big"), WebRequest.MethodGet, handler));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal((ulong)Length, request.DownloadedBytes);
        Assert.True(handler.Received.ToArray().AsSpan().SequenceEqual(body), "the body arrived changed or out of order");
        // The integer division drops the remainder, so this is only a lower bound on the number of
        // frames; the next check caps what a single frame may deliver.
        Assert.True(handler.BytesPerFrame.Count >= Length / WebRequestPump.FrameByteBudget);
        Assert.All(handler.BytesPerFrame.Values, bytes => Assert.InRange(bytes, 1, WebRequestPump.FrameByteBudget));
    }

    [Fact]
    public void Time_out_ends_a_silent_request_after_the_set_seconds_of_engine_time()
    {
        // The route waits for the server to stop and writes nothing, so only the timeout can end
        // this request.
        _route = _ => _server.Stopped;
        var request = Track(WebRequest.Get(_server.Url("/silent")));
        request.Timeout = 2;
        request.SendWebRequest();

        // Three frames of 0.5 make 1.5 seconds, still under the limit of 2. The fourth frame
        // reaches exactly 2.0 and must end the request, so the limit itself counts as expired.
        _engine.Frames(3, 0.5);
        Assert.False(request.IsDone);
        _engine.Frame(0.5);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequestErrors.Timeout, request.Error);
    }

    [Fact]
    public void Time_out_zero_waits_without_limit()
    {
        _route = _ => _server.Stopped;
        var request = Track(WebRequest.Get(_server.Url("/silent")));
        request.SendWebRequest();

        // Timeout is left at its default here. Twenty frames of 10 seconds add up to 200 seconds
        // of engine time without ending the request.
        _engine.Frames(20, 10);

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
    }

    [Fact]
    public void Abort_ends_a_running_download_at_once_and_leaves_no_file()
    {
        _route = async context =>
        {
            // The route announces 1,000,000 bytes, sends 100,000 and then holds the connection
            // open. The download has therefore begun but cannot finish before the abort.
            context.Response.ContentLength64 = 1_000_000;
            await context.Response.OutputStream.WriteAsync(WebFrames.Pattern(100_000));
            await context.Response.OutputStream.FlushAsync();
            await _server.Stopped;
        };
        using var folder = new Platform.TemporaryFolder();
        var handler = new DownloadHandlerFile(folder.File("bundle.engine3d"));
        var request = Track(new WebRequest(_server.Url("/stall"), WebRequest.MethodGet, handler));
        var completions = 0;
        request.SendWebRequest().Completed += _ => completions++;
        // Waiting for the first bytes makes sure the abort hits a transfer in progress and not one
        // that is still connecting.
        _engine.RunUntil(() => request.DownloadedBytes > 0, "first block");

        // No frame runs between the abort and the checks below, so the result, the error and the
        // completion callback must all be settled inside this call.
        request.Abort();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequestErrors.Aborted, request.Error);
        Assert.Equal(1, completions);
        // The search takes in every name and subfolder, so a partial file left under a different
        // name would fail the test as well.
        Assert.Empty(Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories));
        // Further frames give the pump a chance to report the same request again; the completion
        // count must stay at 1.
        _engine.Frames(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, WebRequestPump.ActiveCount);
    }

    /// <summary>
    /// With status 200 the writer receives the whole body. With 500 it must get nothing and never
    /// complete, so that an error page is not written as if it were the content, while the handler
    /// receives the body in both cases.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(500, false)]
    public void A_background_writer_takes_a_successful_body_off_the_main_thread_before_its_end_arrives(int status, bool written)
    {
        var body = WebFrames.Pattern(3_000_000);
        _route = context => LoopbackServer.WriteAsync(context, body, status);
        var writer = new RecordingBodyWriter();
        var handler = new RecordingHandler { Writer = writer };
        var request = Track(new WebRequest(_server.Url("/written"), WebRequest.MethodGet, handler));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        // The handler still sees every block on the main thread, whether the writer took them or not.
        Assert.True(handler.Received.ToArray().AsSpan().SequenceEqual(body), "the handler's body arrived changed or out of order");
        Assert.False(writer.WroteOnMainThread);
        if (written)
        {
            Assert.True(writer.Received.AsSpan().SequenceEqual(body), "the writer's body arrived changed or out of order");
            Assert.True(handler.WriterDoneAtEnd);
        }
        else
        {
            Assert.Empty(writer.Received);
            Assert.False(writer.Completed);
        }
    }

    [Fact]
    public void Script_handler_that_refuses_a_block_stops_the_transfer()
    {
        _route = context => LoopbackServer.WriteAsync(context, WebFrames.Pattern(2_000_000));
        // A limit of one byte is reached by the first block. That block is recorded, no second one
        // follows, and the handler's completion call is left out because the body never reached
        // its end.
        var handler = new RecordingHandler { StopAfterBytes = 1 };
        var request = Track(new WebRequest(_server.Url("/big"), WebRequest.MethodGet, handler));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequestErrors.Aborted, request.Error);
        Assert.Single(handler.BlockLengths);
        Assert.Equal(0, handler.CompleteCalls);
    }

    [Fact]
    public void Handler_failure_is_a_data_processing_error_with_the_handlers_reason()
    {
        _route = context => LoopbackServer.WriteAsync(context, "abc"u8.ToArray());
        var handler = new RecordingHandler { ThrowOnData = "not an image" };
        var request = Track(new WebRequest(_server.Url("/image"), WebRequest.MethodGet, handler));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal(WebRequestErrors.DataProcessing, request.Error);
        // The reason given by the handler stays on the handler; the request itself carries only
        // the general data processing text.
        Assert.Equal("not an image", handler.Error);
    }

    [Fact]
    public void Connection_refused_reports_cannot_connect()
    {
        // The port was free when asked for, so nothing is expected to listen there. Without any
        // response the status code stays 0.
        var request = Track(WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/"));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequestErrors.CannotConnect, request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Theory]
    [InlineData("not a url", WebRequestErrors.MalformedUrl)]
    [InlineData("ftp://127.0.0.1/file", WebRequestErrors.UnsupportedProtocol)]
    public void Unusable_addresses_fail_in_the_next_frame(string url, string error)
    {
        var request = Track(WebRequest.Get(url));
        request.SendWebRequest();
        // Sending neither throws nor finishes at once for an unusable address. The failure arrives
        // with the next frame, which leaves the caller time to subscribe to the completion.
        Assert.False(request.IsDone);

        _engine.Frame();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public void Redirects_are_followed()
    {
        _route = context =>
        {
            // The old path only sets the redirect and writes no body. The client has to ask again
            // for the new path, which comes back through this same route.
            if (context.Request.Url!.AbsolutePath == "/old") context.Response.Redirect(_server.Url("/new"));
            return context.Request.Url.AbsolutePath == "/old"
                ? Task.CompletedTask
                : LoopbackServer.WriteAsync(context, "moved here"u8.ToArray());
        };
        var request = Track(WebRequest.Get(_server.Url("/old")));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("moved here", request.DownloadHandler!.Text);
    }

    [Fact]
    public void Head_reports_status_and_headers_without_a_body()
    {
        // A response to HEAD carries no body, so the route sends its three bytes only for other
        // methods.
        _route = context => LoopbackServer.WriteAsync(context, context.Request.HttpMethod == "HEAD" ? [] : [1, 2, 3]);
        var request = Track(WebRequest.Head(_server.Url("/probe")));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.DownloadHandler);
        Assert.Equal(0UL, request.DownloadedBytes);
    }

    [Fact]
    public void A_coroutine_waits_for_the_request()
    {
        _route = context => LoopbackServer.WriteAsync(context, "from coroutine"u8.ToArray());
        var host = new SceneObject("web").AddComponent<CoroutineHost>();
        string? text = null;
        var routine = host.StartCoroutine(Fetch(_server.Url("/text"), value => text = value));

        // The wait is on the coroutine and not on the request, because the text is assigned only
        // after the coroutine has resumed.
        _engine.RunUntil(() => routine.IsDone, "coroutine");

        Assert.Equal("from coroutine", text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dispose_disposes_the_handlers_unless_told_not_to(bool disposeHandlers)
    {
        var handler = new RecordingHandler();
        // This request is never sent, and it is not tracked because the test disposes it itself.
        var request = new WebRequest(_server.Url("/"), WebRequest.MethodGet, handler)
        {
            DisposeDownloadHandlerOnDispose = disposeHandlers,
        };

        request.Dispose();

        Assert.Equal(disposeHandlers, handler.Disposed);
    }

    /// <summary>
    /// A line break in a value would end the header and start another, here Injected: yes, and one
    /// in the name would split it too. A colon would end the name early, leaving X as the name.
    /// </summary>
    [Theory]
    [InlineData("X-Test", "a\r\nInjected: yes")]
    [InlineData("X-Te\nst", "a")]
    [InlineData("X:Test", "a")]
    public void Headers_with_line_breaks_are_refused(string name, string value)
    {
        var request = Track(WebRequest.Get(_server.Url("/")));
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void A_sent_request_cannot_be_changed_or_sent_again()
    {
        var request = Track(WebRequest.Get(_server.Url("/")));
        request.SendWebRequest();

        // No frame has run yet, so the request must be locked from the moment it is sent and not
        // only once the transfer starts.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => request.Url = _server.Url("/other"));
    }

    private static IEnumerator Fetch(string url, Action<string?> done)
    {
        using var request = WebRequest.Get(url);
        // Yielding the operation suspends the coroutine until the request is done, so the text is
        // complete on the next line. The using scope spans the wait, and the request is disposed
        // only after the text has been handed over.
        yield return request.SendWebRequest();
        done(request.DownloadHandler!.Text);
    }

    /// <summary>
    /// Registers a request for disposal at the end of the test and returns the same instance, so
    /// that creation can be wrapped in place.
    /// </summary>
    private WebRequest Track(WebRequest request)
    {
        _requests.Add(request);
        return request;
    }

    /// <summary>
    /// Copies until the request stream ends, since a large body need not arrive in a single read.
    /// </summary>
    private static async Task<byte[]> ReadBodyAsync(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        return body.ToArray();
    }
}
