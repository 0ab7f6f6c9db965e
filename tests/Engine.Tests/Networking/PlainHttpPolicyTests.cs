/*
 * Checks when unencrypted HTTP is allowed: by the policy setting, by the host in the URL, and
 * again at a redirect. Requests go to a loopback server whose request count shows whether anything
 * reached it, or to a host that must be refused. The policy is static state shared with other
 * tests, so Dispose puts the default back after each one.
 */
using System.Net;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Networking;

public sealed class PlainHttpPolicyTests : IDisposable
{
    private readonly EngineBed _engine = new();
    private readonly LoopbackServer _server;
    private Func<HttpListenerContext, Task> _route = context => LoopbackServer.WriteAsync(context, "ok"u8.ToArray());

    /// <summary>
    /// The lambda reads _route at each request, so a test can swap the route after the server has
    /// started.
    /// </summary>
    public PlainHttpPolicyTests() => _server = new LoopbackServer(context => _route(context));

    public void Dispose()
    {
        // Without this, a policy set by one case would carry over to later tests, including the
        // one that checks the default.
        WebRequest.AllowPlainHttp = PlainHttpPolicy.LoopbackOnly;
        _server.Dispose();
    }

    [Fact]
    public void The_default_allows_plain_http_on_loopback_only() =>
        Assert.Equal(PlainHttpPolicy.LoopbackOnly, WebRequest.AllowPlainHttp);

    // Addresses: "server" is the loopback test server by IP, "localhost" the same by name.
    [Theory]
    [InlineData(PlainHttpPolicy.LoopbackOnly, "server", true)]
    [InlineData(PlainHttpPolicy.LoopbackOnly, "localhost", true)]
    [InlineData(PlainHttpPolicy.Always, "server", true)]
    [InlineData(PlainHttpPolicy.Never, "server", false)]
    [InlineData(PlainHttpPolicy.Never, "localhost", false)]
    public void Policy_decides_whether_plain_http_reaches_the_server(PlainHttpPolicy policy, string host, bool allowed)
    {
        WebRequest.AllowPlainHttp = policy;
        // Both forms reach the same server and port; only the way the host is written differs.
        var url = host == "server" ? _server.Url("/") : $"http://localhost:{_server.Port}/";
        using var request = WebRequest.Get(url);
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        if (allowed)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            // The count is checked along with the result: one request shows that it truly arrived,
            // and zero below shows that a refusal came before anything was sent.
            Assert.Equal(1, _server.RequestCount);
        }
        else
        {
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Equal(WebRequestErrors.InsecureConnection, request.Error);
            Assert.Equal(0, _server.RequestCount);
        }
    }

    /// <summary>
    /// Judges the URL alone, with no request made. Loopback covers the whole 127 block, the IPv6
    /// form and localhost in any letter case. A name that merely begins with a loopback host is
    /// still another host, and an IPv4 address mapped into IPv6 counts by the address inside it.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("http://127.8.9.10:8080/", true)]
    [InlineData("http://[::1]:7888/DLC/", true)]
    [InlineData("http://LOCALHOST/", true)]
    [InlineData("http://localhost.example.invalid/", false)]
    [InlineData("http://127.0.0.1.example.invalid/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("http://[::ffff:10.0.0.1]/", false)]
    public void Loopback_only_is_decided_on_the_address_as_written(string url, bool allowed) =>
        Assert.Equal(allowed, WebTransport.PlainHttpAllowed(new Uri(url), PlainHttpPolicy.LoopbackOnly));

    [Fact]
    public void Plain_http_to_another_host_is_refused_before_any_lookup()
    {
        // The .invalid domain is reserved and does not resolve, so a lookup would end in a
        // different error from the one expected here.
        using var request = WebRequest.Get("http://example.invalid/notices");
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        // Not "cannot resolve": the name was never looked up.
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequestErrors.InsecureConnection, request.Error);
    }

    [Fact]
    public void A_redirect_from_loopback_to_plain_http_elsewhere_is_refused()
    {
        // Redirect sets the status and the Location header; the server closes the response once
        // the handler returns.
        _route = context =>
        {
            context.Response.Redirect("http://example.invalid/elsewhere");
            return Task.CompletedTask;
        };
        using var request = WebRequest.Get(_server.Url("/hop"));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        // The first hop was allowed and reached the server, so the refusal comes from checking the
        // redirect's target.
        Assert.Equal(1, _server.RequestCount);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequestErrors.InsecureConnection, request.Error);
    }
}
