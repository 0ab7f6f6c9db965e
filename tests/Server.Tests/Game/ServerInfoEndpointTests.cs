/*
 * Starts a real game server on each test's behalf, posts requests to it over HTTP and compares the
 * reply with the server info file behind it. A valid request is JSON, encrypted with the fixture's
 * key, Base64-encoded and sent as the form part "data"; the tests vary one of these layers at a
 * time. The refusal tests follow the bad request with a good one to show that the server survived.
 * Where the log matters, a recorder is opened after the server has started and before the request
 * under test.
 */
using System.Net;
using System.Text;
using Engine;
using Json;
using Kestrel.HotFix.Host;
using Kestrel.Server;
using Server.Tests.Fixtures;

namespace Server.Tests.Game;

public sealed class ServerInfoEndpointTests
{
    /// <summary>
    /// A well-formed request, so that a case in the table below fails only for its wrapping: the
    /// wrong key, the wrong part name or the wrong content type.
    /// </summary>
    private const string RequestJson = "{\"language\":\"\",\"platform\":\"\"}";

    /// <summary>
    /// One body for each way decoding can fail, from the form inwards to the JSON. For example, 15
    /// bytes are valid Base64 but no whole number of 16-byte AES blocks, and 0xff cannot occur in
    /// UTF-8. The values are factories because sending a request disposes its content. The keys
    /// must match the InlineData names of the theory that looks them up.
    /// </summary>
    private static readonly Dictionary<string, Func<HttpContent>> Undecodable = new()
    {
        ["not Base64"] = () => GameServerFixture.Form("%%% not base64 %%%"),
        ["another key"] = () => GameServerFixture.Form(CryptoHelper.EncryptStr(RequestJson, "another-16-chars")!),
        ["a partial block"] = () => GameServerFixture.Form(Convert.ToBase64String(new byte[15])),
        ["no JSON inside"] = () => GameServerFixture.Form(CryptoHelper.EncryptStr("hello", GameServerFixture.Key)!),
        ["JSON null inside"] = () => GameServerFixture.Form(CryptoHelper.EncryptStr("null", GameServerFixture.Key)!),
        ["a JSON array inside"] = () => GameServerFixture.Form(CryptoHelper.EncryptStr("[1]", GameServerFixture.Key)!),
        ["bytes that are not UTF-8 inside"] = () =>
            GameServerFixture.Form(Convert.ToBase64String(CryptoHelper.AesEncrypt([0xff, 0xfe, 0x7b], GameServerFixture.Key)!)),
        ["no part \"data\""] = () =>
            new MultipartFormDataContent { { new StringContent(CryptoHelper.EncryptStr(RequestJson, GameServerFixture.Key)!), "other" } },
        ["two parts \"data\""] = () =>
            new MultipartFormDataContent
            {
                { new StringContent(CryptoHelper.EncryptStr(RequestJson, GameServerFixture.Key)!), "data" },
                { new StringContent(CryptoHelper.EncryptStr(RequestJson, GameServerFixture.Key)!), "data" },
            },
        ["a JSON body instead of a form"] = () => new StringContent(RequestJson, Encoding.UTF8, "application/json"),
        ["a broken multipart body"] = () =>
            new StringContent("--x\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\nabc", Encoding.UTF8)
            {
                Headers = { ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=x") },
            },
    };

    [Fact]
    public async Task An_encrypted_request_gets_the_server_info_file_as_json()
    {
        await using var server = await GameServerFixture.StartAsync();

        using var response = await server.PostRequestAsync();
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", GameServerFixture.TypeOf(response)?.MediaType);
        Assert.Equal("utf-8", GameServerFixture.TypeOf(response)?.CharSet);
        Assert.Equal(server.ExpectedReply(), body);
        var reply = JsonMapper.ToObject<ServerInfoResponse>(body)!;
        Assert.Equal(3, reply.noticeList.Count);
        // The notice id is a string and topNoticeId a number, so the number is formatted without
        // culture before the two are compared. The top notice has to be one of those in the list.
        Assert.Contains(reply.noticeList, notice => notice.id == reply.topNoticeId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task The_request_line_in_the_log_escapes_line_breaks_in_the_requests_values()
    {
        await using var server = await GameServerFixture.StartAsync();
        using var log = new LogRecorder();
        // The doubled backslashes leave \r\n as JSON escapes in the text, so the server sees a
        // real carriage return and line feed only once it has parsed the decrypted JSON.
        var json = "{\"language\":\"zh\\r\\n[Kestrel] forged\",\"platform\":\"\"}";

        using var response = await server.PostAsync(GameServerFixture.Form(CryptoHelper.EncryptStr(json, GameServerFixture.Key)!));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var line = Assert.Single(log.Entries, e => e.Text.Contains("forged", StringComparison.Ordinal)).Text;
        // The verbatim string expects backslash letters, not control characters: the value must
        // stay readable in the log while being unable to start a line of its own.
        Assert.Contains(@"'zh\r\n[Kestrel] forged'", line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, c => c is '\r' or '\n');
    }

    [Theory]
    [InlineData("not Base64")]
    [InlineData("another key")]
    [InlineData("a partial block")]
    [InlineData("no JSON inside")]
    [InlineData("JSON null inside")]
    [InlineData("a JSON array inside")]
    [InlineData("bytes that are not UTF-8 inside")]
    [InlineData("no part \"data\"")]
    [InlineData("two parts \"data\"")]
    [InlineData("a JSON body instead of a form")]
    [InlineData("a broken multipart body")]
    public async Task A_request_that_does_not_decode_gets_400_and_the_server_keeps_serving(string request)
    {
        await using var server = await GameServerFixture.StartAsync();
        using var log = new LogRecorder();

        // The name picks the factory and the second pair of parentheses builds the content.
        // Passing names rather than contents keeps the theory's arguments plain strings.
        using var refused = await server.PostAsync(Undecodable[request]());
        var reason = await refused.Content.ReadAsStringAsync();
        using var next = await server.PostRequestAsync();

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        // The reason sent to the client must also stand in the warning, so a developer can match a
        // 400 to its log line.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("refused: " + reason));
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
        Assert.Equal(server.ExpectedReply(), await next.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_body_over_the_size_limit_is_refused_and_the_server_keeps_serving()
    {
        await using var server = await GameServerFixture.StartAsync();
        using var log = new LogRecorder();

        try
        {
            // 100,000 characters of form value alone must exceed the server's body limit; raising
            // that limit beyond this size means raising the number here too.
            using var refused = await server.PostAsync(GameServerFixture.Form(new string('A', 100_000)));
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }
        catch (HttpRequestException)
        {
            // The server stops reading an oversized body; closing with the rest unread may reset the connection
            // before the client has read the 400.
        }
        using var next = await server.PostRequestAsync();

        // The warning is checked outside the try because it must appear in both outcomes, whether
        // the client read the 400 or lost the connection.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("refused: "));
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task Editing_the_file_changes_the_next_reply()
    {
        await using var server = await GameServerFixture.StartAsync();
        using var before = await server.PostRequestAsync();
        // The edit goes through the response type and back, so the file stays valid and only the
        // two changed fields can explain a different reply. The server is not restarted in
        // between, and the request before the edit ensures that it has already served the old
        // contents.
        var edited = JsonMapper.ToObject<ServerInfoResponse>(File.ReadAllText(server.ServerInfoFile))!;
        edited.noticeList[0].title = "停服维护 / Maintenance tonight";
        edited.appVersion = "2.1";
        File.WriteAllText(server.ServerInfoFile, JsonMapper.ToJson(edited));

        using var after = await server.PostRequestAsync();
        var reply = JsonMapper.ToObject<ServerInfoResponse>(await after.Content.ReadAsStringAsync())!;

        Assert.Equal("停服维护 / Maintenance tonight", reply.noticeList[0].title);
        Assert.Equal("2.1", reply.appVersion);
    }

    [Fact]
    public async Task A_bad_edit_keeps_the_last_good_reply_and_is_reported_once()
    {
        await using var server = await GameServerFixture.StartAsync();
        // Taken before the file is spoiled, since afterwards the file no longer holds what the
        // server should keep sending.
        var good = server.ExpectedReply();
        using var log = new LogRecorder();
        // The JSON parses, but "one" is not a number, so the edit fails on a field's value rather
        // than on syntax.
        File.WriteAllText(server.ServerInfoFile, "{ \"noticeList\": [ { \"id\": \"one\" } ] }");

        using var first = await server.PostRequestAsync();
        using var second = await server.PostRequestAsync();

        Assert.Equal(good, await first.Content.ReadAsStringAsync());
        Assert.Equal(good, await second.Content.ReadAsStringAsync());
        // Two requests meet the same bad file, yet one error is allowed: the fault is reported per
        // edit, not per request. It must name both the file and the field.
        var error = Assert.Single(log.Errors);
        Assert.Contains(server.ServerInfoFile, error);
        Assert.Contains("noticeList[0].id", error);
    }
}
