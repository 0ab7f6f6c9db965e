/*
 * Requests the customer-service chat page from a running server and checks its status, text and
 * headers. A server and a client are set up before each test and released after it. The addresses
 * come from ServiceSDKManager, the game's side, so the tests also show that game and server agree
 * on the path and the query names.
 */
using System.Net;
using Kestrel.Services;
using Kestrel.Settings;
using Server.CustomerService;
using Server.Hosting;

namespace Server.Tests.CustomerService;

public sealed class ChatPageTests : IAsyncLifetime
{
    private readonly HttpClient _client = new();
    /// <summary>
    /// Filled by InitializeAsync, which the test framework awaits before the test body runs.
    /// </summary>
    private RunningServer _server = null!;

    /// <summary>
    /// Default build settings make the default account the one this desk serves; only the port is
    /// changed, to a free one.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await CustomerServiceServer.StartAsync(CustomerServiceOptions.ForBuild(new BuildSettings()) with { Port = 0 });

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task The_address_the_game_opens_shows_the_page_for_its_account()
    {
        // Only the server address is replaced, so the account in the link is the default one that
        // the page must show.
        var address = ServiceSDKManager.ChatAddress(new BuildSettings { CustomerServiceAddress = _server.Address });

        using var response = await _client.GetAsync(address);
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<dd>{BuildSettings.DefaultCustomerServiceAccountId}</dd>", page);
        Assert.Contains("<dd>5</dd>", page);
        Assert.Contains("Hello!", page);
    }

    [Fact]
    public async Task Values_from_the_address_are_escaped_and_scripts_are_not_allowed()
    {
        // Escaping keeps the final & inside the value; left bare, it would end sysnum and start
        // another parameter.
        var sysnum = Uri.EscapeDataString("<script>alert('x')</script>&");

        using var response = await _client.GetAsync($"{_server.Address}{ServiceSDKManager.ChatPath}?sysnum={sysnum}&channelid=%22%3E%3Cb%3E");
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt;&amp;", page);
        Assert.Contains("&quot;&gt;&lt;b&gt;", page);
        Assert.DoesNotContain("<script>", page);
        // An account the desk does not know still gets a page with status 200, unlike a missing
        // one, which gets 400.
        Assert.Contains("not one this desk serves", page);
        Assert.Equal(ChatPage.ContentSecurityPolicy, response.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Fact]
    public async Task Without_an_account_the_page_says_what_is_missing()
    {
        using var response = await _client.GetAsync($"{_server.Address}{ServiceSDKManager.ChatPath}");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("sysnum", await response.Content.ReadAsStringAsync());
    }
}
