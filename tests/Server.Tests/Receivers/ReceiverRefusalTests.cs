/*
 * Checks over HTTP how the receiver answers bodies it must refuse and a batch it has already
 * stored. Each test starts its own ReceiverFixture, posts one or two bodies, and judges by the
 * status, the reason in the answer or the rows read back from the database. The valid bodies at
 * the top show that a receiver still works after a refusal.
 */
using System.Net;
using Server.Receivers;

namespace Server.Tests.Receivers;

public class ReceiverRefusalTests
{
    /// <summary>
    /// A constant, so that it can be joined into the attribute arguments below as well as into
    /// ValidBatch.
    /// </summary>
    private const string ValidEvent =
        "{\"event\":\"login\",\"time\":\"2026-01-01T10:00:00.000Z\",\"uuid\":\"u1\",\"distinct_id\":\"d1\",\"account_id\":null,\"properties\":{}}";

    private const string ValidBatch = "{\"appid\":\"app\",\"data\":[" + ValidEvent + "]}";

    private const string ValidReport =
        "{\"appId\":\"3c9e1a7f52\",\"id\":\"r1\",\"kind\":\"log\",\"time\":\"2026-01-01T10:00:00.000Z\",\"severity\":\"Error\"," +
        "\"message\":\"boom\",\"stack\":\"\",\"extras\":{\"gDId\":\"0\"}}";

    /// <summary>
    /// Each reason is a fragment of the answer, not the whole text. Where a good event is followed
    /// by one without a uuid, the reason starts with data[1], as the index counts from 0. A doubled
    /// backslash before ud800 sends a JSON escape for half a surrogate pair, while a single one
    /// before u0000 puts the control character itself in the body.
    /// </summary>
    [Theory]
    [InlineData(ReceiverKind.Analytics, "", "not JSON")]
    [InlineData(ReceiverKind.Analytics, "{\"appid\":\"app\",\"data\":[", "not JSON")]
    [InlineData(ReceiverKind.Analytics, "[1,2]", "must be a JSON object")]
    [InlineData(ReceiverKind.Analytics, "{\"data\":[]}", "'appid'")]
    [InlineData(ReceiverKind.Analytics, "{\"appid\":\"app\",\"data\":[]}", "1 to 500 events")]
    [InlineData(ReceiverKind.Analytics, "{\"appid\":\"app\",\"data\":[" + ValidEvent + ",{\"event\":\"x\"}]}", "data[1]: 'uuid'")]
    [InlineData(ReceiverKind.Analytics, "{\"appid\":\"app\",\"data\":[{\"event\":\"x\",\"uuid\":\"u\",\"time\":\"yesterday\",\"distinct_id\":\"d\",\"properties\":{}}]}", "'time'")]
    [InlineData(ReceiverKind.Crashes, "\u0000\u0001binary", "not JSON")]
    [InlineData(ReceiverKind.Crashes, "{\"appId\":\"a\",\"id\":\"r\",\"kind\":\"log\",\"time\":\"2026-01-01T10:00:00Z\",\"severity\":\"Error\",\"extras\":{\"n\":1}}", "extras.n")]
    [InlineData(ReceiverKind.Crashes, "{\"appId\":\"a\",\"kind\":\"log\"}", "'id'")]
    [InlineData(ReceiverKind.Analytics, "{\"appid\":\"app\",\"data\":[{\"event\":\"x\\ud800\"}]}", "at data[0].event: the text is not valid Unicode")]
    [InlineData(ReceiverKind.Crashes, "{\"appId\":\"a\",\"extras\":{\"n\\udc00\":\"v\"}}", "at extras: a member name is not valid Unicode")]
    [InlineData(ReceiverKind.Crashes, "{\"appId\":\"\\ud83d\"}", "at appId: the text is not valid Unicode")]
    public async Task Refuses_what_it_cannot_parse_stores_nothing_and_keeps_serving(ReceiverKind kind, string garbage, string reason)
    {
        await using var receiver = await ReceiverFixture.StartAsync(kind);

        using var refused = await receiver.PostAsync(garbage);
        // Goes to the same receiver after the bad body, so an OK here means the refusal did not
        // stop it.
        using var accepted = await receiver.PostAsync(kind == ReceiverKind.Analytics ? ValidBatch : ValidReport);

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains(reason, await refused.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        Assert.Equal(1, kind == ReceiverKind.Analytics ? receiver.Events().Count : receiver.Reports().Count);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_as_too_large()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Crashes);

        // A space is one byte in UTF-8, so this body is one byte over the limit.
        using var response = await receiver.PostAsync(new string(' ', (int)ReceiverEndpoint.MaxBodyBytes + 1));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// Both posts carry the uuid u1, and one row is expected from the two.
    /// </summary>
    [Fact]
    public async Task A_batch_sent_again_is_stored_once()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Analytics);

        (await receiver.PostAsync(ValidBatch)).Dispose();
        (await receiver.PostAsync(ValidBatch)).Dispose();

        Assert.Single(receiver.Events());
    }
}
