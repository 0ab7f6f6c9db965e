/*
 * Checks the blocking WebFetch.Get, which hands a successful body to a reader callback and returns
 * the outcome as a value. Each test sets the route that the loopback server runs, then calls Get
 * on the test's own thread while the server answers on others. Covered are a partial-content
 * success, failures before and after a connection is made, and a cancellation while the reader
 * waits for more bytes.
 */
using System.Net;

namespace Engine.Tests.Networking;

public sealed class WebFetchTests : IDisposable
{
    private readonly LoopbackServer _server;
    private Func<HttpListenerContext, Task> _route = context => LoopbackServer.WriteAsync(context, [], 204);

    /// <summary>
    /// Looks up _route for each request, so the tests can replace it after construction.
    /// </summary>
    public WebFetchTests() => _server = new LoopbackServer(context => _route(context));

    public void Dispose() => _server.Dispose();

    [Fact]
    public void The_body_of_a_successful_response_goes_to_the_reader_with_the_headers_sent()
    {
        string? range = null;
        _route = context =>
        {
            range = context.Request.Headers["Range"];
            // Status 206 must count as success as well, since it is the normal answer to a Range
            // request.
            return LoopbackServer.WriteAsync(context, WebFrames.Pattern(200_000), 206);
        };
        var received = new MemoryStream();

        var result = WebFetch.Get(_server.Url("/bundle"), new Dictionary<string, string> { ["Range"] = "bytes=10-" },
            (body, _) => body.CopyTo(received), CancellationToken.None);

        Assert.Equal(new WebFetchResult(WebRequestResult.Success, 206, null), result);
        Assert.Equal("bytes=10-", range);
        Assert.Equal(WebFrames.Pattern(200_000), received.ToArray());
    }

    /// <summary>
    /// Addresses that start with a slash are paths on the test server; the others are complete
    /// URLs. The last one uses a port that was free when asked for, so that connecting fails.
    /// </summary>
    public static TheoryData<string, WebRequestResult, string> Failures() => new()
    {
        { "/missing", WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found" },
        { "ftp://127.0.0.1/file", WebRequestResult.ConnectionError, WebRequestErrors.UnsupportedProtocol },
        { $"http://127.0.0.1:{LoopbackServer.FreePort()}/none", WebRequestResult.ConnectionError, WebRequestErrors.CannotConnect },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_come_back_as_the_result_without_reading_a_body(string address, WebRequestResult expected, string error)
    {
        _route = context => LoopbackServer.WriteAsync(context, "not found"u8.ToArray(), 404);
        var url = address.StartsWith('/') ? _server.Url(address) : address;
        // Set by the reader callback, so it shows whether a body was handed over. The 404 response
        // does carry one, which must not get there.
        var read = false;

        var result = WebFetch.Get(url, new Dictionary<string, string>(), (_, _) => read = true, CancellationToken.None);

        Assert.Equal(expected, result.Result);
        Assert.Equal(error, result.Error);
        Assert.False(read);
    }

    [Fact]
    public void Cancelling_a_blocking_fetch_breaks_off_the_read_it_waits_in_and_no_later_byte_reaches_the_reader()
    {
        var cancelled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _route = async context =>
        {
            // Announces 100,000 bytes but sends 1000 for now, so the reader's next read has to
            // wait for the rest.
            context.Response.ContentLength64 = 100_000;
            await context.Response.OutputStream.WriteAsync(WebFrames.Pattern(1000));
            await context.Response.OutputStream.FlushAsync();
            // The rest comes once the fetch was cancelled: a reader still attached to the connection would get it.
            await cancelled.Task;
            await context.Response.OutputStream.WriteAsync(WebFrames.Pattern(99_000));
        };
        using var cancellation = new CancellationTokenSource();
        var received = 0;

        var result = WebFetch.Get(_server.Url("/stalls"), new Dictionary<string, string>(), (body, token) =>
        {
            var buffer = new byte[100_000];
            // Takes exactly the part already sent, so the count is a known 1000 before the
            // cancellation is started.
            body.ReadExactly(buffer, 0, 1000);
            received = 1000;
            // Cancels from another task, as this thread is about to block in Read; the delay gives
            // it time to get there. CancelAsync is awaited before SetResult, so the server sends
            // the remaining bytes only after the cancellation callbacks have run.
            _ = Task.Run(async () =>
            {
                await Task.Delay(100);
                await cancellation.CancelAsync();
                cancelled.SetResult();
            }, CancellationToken.None);
            // Any of the remaining 99,000 bytes arriving here would lift the count above 1000.
            for (int read; (read = body.Read(buffer)) > 0;) received += read;
        }, cancellation.Token);

        // The status stays 200 because the headers had arrived before the fetch was cancelled.
        Assert.Equal(new WebFetchResult(WebRequestResult.ConnectionError, 200, WebRequestErrors.Aborted), result);
        Assert.Equal(1000, received);
    }
}
