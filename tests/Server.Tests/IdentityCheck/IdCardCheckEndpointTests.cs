/*
 * Runs the identity check server on a free port and sends it hand-built query strings, checking
 * both the HTTP status and the code inside the JSON reply. xUnit creates the class anew for each
 * test case, so each gets its own server and client through InitializeAsync and DisposeAsync. The
 * server's clock is fixed at Now, which makes the time stamp limits exact. Most queries come from
 * SignedQuery and go out through GetAsync; tests of refusals write the query themselves to break
 * one part of it.
 */
using System.Net;
using Json;
using Client = Kestrel.Services.IdentityCheck;
using Server.Hosting;
using Server.IdentityCheck;

namespace Server.Tests.IdentityCheck;

public sealed class IdCardCheckEndpointTests : IAsyncLifetime
{
    private const string AppId = "game-7";
    private const string Secret = "s3cret-of-game-7";
    private const long Now = 1_700_000_000_000;
    /// <summary>
    /// Positions 7 to 14 hold the birth date, 1949-12-31, and the final X is the check character,
    /// standing for ten.
    /// </summary>
    private const string ValidIdCard = "11010519491231002X";
    /// <summary>
    /// Already percent-encoded, because the queries are joined as plain text without further
    /// encoding.
    /// </summary>
    private const string Name = "%E5%BC%A0%E4%B8%89";

    /// <summary>
    /// Taken from the options' default, which the server below also uses, so the boundary cases
    /// follow if the default changes.
    /// </summary>
    private static readonly long Skew = (long)IdentityCheckOptions.DefaultMaxClockSkew.TotalMilliseconds;

    private readonly HttpClient _client = new();
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await IdentityCheckServer.StartAsync(new IdentityCheckOptions
    {
        Port = 0,
        AppId = AppId,
        AppSecret = Secret,
        Clock = new FixedClock(DateTimeOffset.FromUnixTimeMilliseconds(Now)),
    });

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// The window includes both ends: exactly Skew away passes, one millisecond more is stale. With
    /// long.MinValue, Now minus the time stamp overflows a long and would wrap to a negative
    /// number, so a plain difference check could mistake it for fresh.
    /// </summary>
    public static TheoryData<long, HttpStatusCode, int> TimeStamps => new()
    {
        { Now, HttpStatusCode.OK, IdCardCheckCode.Match },
        { Now - Skew, HttpStatusCode.OK, IdCardCheckCode.Match },
        { Now + Skew, HttpStatusCode.OK, IdCardCheckCode.Match },
        { Now - Skew - 1, HttpStatusCode.Forbidden, IdCardCheckCode.StaleTimestamp },
        { Now + Skew + 1, HttpStatusCode.Forbidden, IdCardCheckCode.StaleTimestamp },
        { 0, HttpStatusCode.Forbidden, IdCardCheckCode.StaleTimestamp },
        { long.MinValue, HttpStatusCode.Forbidden, IdCardCheckCode.StaleTimestamp },
    };

    [Theory]
    [MemberData(nameof(TimeStamps))]
    public async Task Only_fresh_time_stamps_are_accepted(long timestamp, HttpStatusCode status, int code)
    {
        // The old or future time stamp is signed correctly, so its age is the only ground for
        // refusal.
        var (actualStatus, reply) = await GetAsync(SignedQuery(timestamp.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal((status, code), (actualStatus, reply.code));
    }

    [Theory]
    [InlineData("kestrel-dev", null, IdCardCheckCode.UnknownApp)]
    [InlineData(AppId, "0123456789abcdef0123456789abcdef", IdCardCheckCode.BadSignature)]
    [InlineData(AppId, "F3A0901CA092B492C7565A01CC34F489", IdCardCheckCode.BadSignature)]
    [InlineData(AppId, "", IdCardCheckCode.BadRequest)]
    public async Task Requests_not_signed_by_the_account_are_refused(string appId, string? sign, int code)
    {
        var timestamp = Now.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A null sign asks for a correctly computed one. The unknown app id therefore fails for
        // the id itself, not for a bad hash.
        sign ??= Client.GetMD5($"{appId}&{timestamp}&{Secret}");

        var (status, reply) = await GetAsync($"appid={appId}&timestamp={timestamp}&sign={sign}&idcard={ValidIdCard}&name={Name}");

        // An empty sign counts as a malformed request and gets 400, whereas a present but wrong
        // one gets 403.
        Assert.Equal(code == IdCardCheckCode.BadRequest ? HttpStatusCode.BadRequest : HttpStatusCode.Forbidden, status);
        Assert.Equal(code, reply.code);
    }

    [Fact]
    public async Task A_signature_over_another_time_stamp_is_refused()
    {
        // One millisecond off is well within the allowed skew, so what fails is the match between
        // the signature and the time stamp sent.
        var sign = Client.GetMD5($"{AppId}&{Now - 1}&{Secret}");

        var (status, reply) = await GetAsync($"appid={AppId}&timestamp={Now}&sign={sign}&idcard={ValidIdCard}&name={Name}");

        Assert.Equal((HttpStatusCode.Forbidden, IdCardCheckCode.BadSignature), (status, reply.code));
    }

    /// <summary>
    /// These queries also carry a stale time stamp or a wrong signature, yet get 400: the
    /// parameters are read before either is judged. The 20-digit time stamp is too large for a
    /// long, and 1e12 is refused because exponents are not accepted.
    /// </summary>
    [Theory]
    [InlineData("appid=game-7&timestamp=1&sign=x&idcard=1", "'name' is missing")]
    [InlineData("appid=game-7&appid=game-7&timestamp=1&sign=x&idcard=1&name=a", "'appid' is given 2 times")]
    [InlineData("appid=game-7&timestamp=1e12&sign=x&idcard=1&name=a", "'timestamp' must be milliseconds")]
    [InlineData("appid=game-7&timestamp=99999999999999999999&sign=x&idcard=1&name=a", "'timestamp' must be milliseconds")]
    [InlineData("", "'appid' is missing")]
    public async Task Unreadable_requests_get_400_with_the_reason(string query, string reason)
    {
        var (status, reply) = await GetAsync(query);

        Assert.Equal((HttpStatusCode.BadRequest, IdCardCheckCode.BadRequest), (status, reply.code));
        Assert.Contains(reason, reply.message);
    }

    /// <summary>
    /// Each refused number breaks one thing: the check character is 1 instead of X, the month is
    /// 13, the birth year 2030 lies after the fixed clock, or there are only 16 digits. A
    /// lower-case x and the leap day 2000-02-29 pass. Names may hold a middle dot or a character
    /// outside the basic plane, but no invalid UTF-8, digit or line feed.
    /// </summary>
    [Theory]
    [InlineData(ValidIdCard, Name, IdCardCheckCode.Match, "1949-12-31")]
    [InlineData("11010519491231002x", Name, IdCardCheckCode.Match, "1949-12-31")]
    [InlineData("440304200002291236", Name, IdCardCheckCode.Match, "2000-02-29")]
    [InlineData("110105194912310021", Name, IdCardCheckCode.InvalidIdCard, null)]
    [InlineData("11010519491331002X", Name, IdCardCheckCode.InvalidIdCard, null)]
    [InlineData("11010520300101001X", Name, IdCardCheckCode.InvalidIdCard, null)]
    [InlineData("1101051949123100", Name, IdCardCheckCode.InvalidIdCard, null)]
    [InlineData(ValidIdCard, "%E9%98%BF%E4%BE%9D%C2%B7%E4%B9%B0%E4%B9%B0%E6%8F%90", IdCardCheckCode.Match, "1949-12-31")]
    [InlineData(ValidIdCard, "%F0%A0%80%80%E4%B8%89", IdCardCheckCode.Match, "1949-12-31")]
    [InlineData(ValidIdCard, "%E5%BC%A0%FF", IdCardCheckCode.InvalidName, null)]
    [InlineData(ValidIdCard, "Zhang3", IdCardCheckCode.InvalidName, null)]
    [InlineData(ValidIdCard, "%E5%BC%A0%0A", IdCardCheckCode.InvalidName, null)]
    public async Task Signed_requests_are_answered_with_the_check_result(string idcard, string name, int code, string? birthDate)
    {
        var (status, reply) = await GetAsync(SignedQuery(Now.ToString(System.Globalization.CultureInfo.InvariantCulture), idcard, name));

        // A negative check result is still a successful answer, so the status stays 200 and only
        // the code differs.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((code, birthDate), (reply.code, reply.birthDate));
    }

    [Fact]
    public async Task The_log_keeps_the_secret_the_number_and_the_name_out()
    {
        using var log = new LogRecorder();

        // Three requests take three paths: accepted, refused as stale at twice the skew, and
        // refused for its signature. Each might log different values.
        await GetAsync(SignedQuery(Now.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        await GetAsync(SignedQuery((Now - 2 * Skew).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        await GetAsync($"appid={AppId}&timestamp={Now}&sign=00&idcard={ValidIdCard}&name={Name}");

        // Without this, an empty log would satisfy the next assertion.
        Assert.NotEmpty(log.Entries);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(Secret) || e.Text.Contains(ValidIdCard) || e.Text.Contains("张三"));
    }

    /// <summary>
    /// The encoded breaks are CR LF, a lone LF and U+2028, the Unicode line separator, which some
    /// viewers also show as a new line.
    /// </summary>
    [Theory]
    [InlineData("appid=x%0D%0A[Kestrel] forged&timestamp=1&sign=00&idcard=1&name=a", "x\\r\\n[Kestrel] forged")]
    [InlineData("appid=game-7&timestamp=1%0Aforged&sign=00&idcard=1&name=a", "1\\nforged")]
    [InlineData("appid=game-7&timestamp=1%E2%80%A8forged&sign=00&idcard=1&name=a", "1\\u2028forged")]
    public async Task Request_values_reach_the_log_with_their_line_breaks_escaped(string query, string logged)
    {
        using var log = new LogRecorder();

        await GetAsync(query);

        var entry = Assert.Single(log.Entries, e => e.Text.Contains("forged", StringComparison.Ordinal));
        Assert.Contains(logged, entry.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(entry.Text, c => c is '\r' or '\n' or '\u2028');
    }

    [Fact]
    public void The_options_text_leaves_the_secret_out()
    {
        var text = new IdentityCheckOptions { AppSecret = Secret }.ToString();

        Assert.DoesNotContain(Secret, text);
        // Guards against passing merely because the text is empty or just a type name.
        Assert.Contains("AppId", text);
    }

    /// <summary>
    /// Signs whatever time stamp it is given, even a stale one: the MD5 covers the app id, time
    /// stamp and secret joined by &amp;. The id card and name are inserted as they are, so callers
    /// must pass them percent-encoded.
    /// </summary>
    private static string SignedQuery(string timestamp, string idcard = ValidIdCard, string name = Name) =>
        $"appid={AppId}&timestamp={timestamp}&sign={Client.GetMD5($"{AppId}&{timestamp}&{Secret}")}&idcard={idcard}&name={name}";

    private async Task<(HttpStatusCode Status, IdCardCheckReply Reply)> GetAsync(string query)
    {
        using var response = await _client.GetAsync($"{_server.Address}{Client.Route}?{query}");
        // Checked here so that refusals, too, are held to answering in JSON.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return (response.StatusCode, JsonMapper.ToObject<IdCardCheckReply>(await response.Content.ReadAsStringAsync())!);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
