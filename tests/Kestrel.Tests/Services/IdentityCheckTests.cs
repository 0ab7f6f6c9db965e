/*
 * Tests the signed ID card check: its digest, the exact request it sends, what it returns or
 * throws on failure, and its agreement with the development server. Check reads the service
 * address from BuildSettings.Current and the time from IdentityCheck.Clock, both static, so a test
 * sets them before calling it. Recording servers show what was sent, while the last test uses a
 * running check server that judges the request.
 */
using System.Net;
using System.Net.Sockets;
using Json;
using Kestrel.Services;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;
using Server.IdentityCheck;

namespace Kestrel.Tests.Services;

public sealed class IdentityCheckTests : IDisposable
{
    private const string AppId = BuildSettings.DefaultIdCardAppId;
    private const string Secret = BuildSettings.DefaultIdCardAppSecret;
    private const string IdCard = "11010519491231002X";

    private readonly KestrelBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The last row joins app id, time stamp and secret with ampersands. Its digest is the sign
    /// expected in the request test below, so the two must change together.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    [InlineData("kestrel-dev&1700000000000&kestrel-dev-id-card-secret", "f3fbc5bbdcccd32ba4d8ef68f5e90e20")]
    public void GetMD5_writes_the_digest_of_the_utf8_bytes_in_lower_case_hex(string text, string digest)
    {
        Assert.Equal(digest, IdentityCheck.GetMD5(text));
    }

    [Fact]
    public void The_request_carries_the_signature_of_the_time_stamp_sent_and_utf8_encoded_values_but_never_the_secret()
    {
        // A fixed time makes the time stamp, and so the signature, predictable.
        IdentityCheck.Clock = new FixedClock(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        using var service = new RecordingHttpServer(200, "{\"code\":0}");
        BuildSettings.Current = new BuildSettings { IdCardServiceAddress = service.Address };
        using var log = new LogRecorder();

        // The name mixes Chinese characters, a space and a plus sign to test the encoding: 张
        // becomes its three UTF-8 bytes %E5%BC%A0, the space %20 and the plus %2B.
        var answer = IdentityCheck.Check(AppId, Secret, IdCard, "张 三+");

        Assert.Equal("{\"code\":0}", answer);
        // The first line of the head holds the method, path and query, which is where all the
        // values travel.
        var requestLine = service.RequestHead.Split("\r\n")[0];
        Assert.Equal(
            "GET /v4/id_card/check?appid=kestrel-dev&timestamp=1700000000000&sign=f3fbc5bbdcccd32ba4d8ef68f5e90e20"
            + "&idcard=11010519491231002X&name=%E5%BC%A0%20%E4%B8%89%2B HTTP/1.1", requestLine);
        Assert.DoesNotContain(Secret, service.RequestHead);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(Secret));
        var lines = log.Entries.Select(e => e.Text).ToList();
        // The log order is fixed: status code, method, headers, body.
        Assert.Equal(["200", "GET"], lines[..2]);
        Assert.Contains("Content-Type: application/json", lines[2]);
        Assert.Equal("{\"code\":0}", lines[3]);
    }

    [Theory]
    [InlineData(403, "{\"code\":4032,\"message\":\"bad\"}")]
    [InlineData(500, "服务器错误")]
    public void An_error_status_returns_its_body_instead_of_failing(int status, string body)
    {
        // The server answers with an error status, and Check must hand back the body so that the
        // caller can read the service's own message.
        using var service = new RecordingHttpServer(status, body);
        BuildSettings.Current = new BuildSettings { IdCardServiceAddress = service.Address };

        Assert.Equal(body, IdentityCheck.Check(AppId, Secret, IdCard, "张三"));
    }

    [Fact]
    public void A_service_that_does_not_answer_fails_to_the_caller()
    {
        // Opening and stopping a listener yields a port where nobody answers. Unlike an error
        // status, a failed connection has no body to return, so the exception must reach the
        // caller.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        BuildSettings.Current = new BuildSettings { IdCardServiceAddress = $"http://127.0.0.1:{port}" };

        Assert.Throws<HttpRequestException>(() => IdentityCheck.Check(AppId, Secret, IdCard, "张三"));
    }

    /// <summary>
    /// The first two names differ in script but are both accepted; the third contains a control
    /// character and is refused as a name.
    /// </summary>
    [Theory]
    [InlineData("欧阳娜娜", IdCardCheckCode.Match)]
    [InlineData("Zhāng Sān", IdCardCheckCode.Match)]
    [InlineData("张\u0007三", IdCardCheckCode.InvalidName)]
    public async Task The_development_check_accepts_the_signed_request_with_non_ascii_names(string name, int code)
    {
        await using var server = await IdentityCheckServer.StartAsync(new IdentityCheckOptions { Port = 0 });
        BuildSettings.Current = new BuildSettings { IdCardServiceAddress = server.Address };

        var answer = JsonMapper.ToObject<IdCardCheckReply>(IdentityCheck.Check(AppId, Secret, IdCard, name))!;

        Assert.Equal(code, answer.code);
        // Digits 7 to 14 of the card number are 19491231, which matches the expected birth date; a
        // refused name comes back without one.
        Assert.Equal(code == IdCardCheckCode.Match ? "1949-12-31" : null, answer.birthDate);
    }

    /// <summary>
    /// Always answers the given time, however often it is asked.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
