/*
 * Pins the exact JSON text of the server info request and reply, including field order and the
 * empty texts written for fields left unset.
 */
using Json;
using Kestrel.Server;

namespace Kestrel.Tests.Server;

public sealed class ServerInfoRecordTests
{
    [Fact]
    public void An_empty_request_reads_as_two_empty_texts()
    {
        Assert.Equal("{\"language\":\"\",\"platform\":\"\"}", JsonMapper.ToJson(new ServerInfoRequest()));
    }

    [Fact]
    public void A_reply_keeps_its_field_order_and_reads_back()
    {
        var reply = new ServerInfoResponse
        {
            status = 1,
            noticeList = [new ServerNotice { id = "7", title = "维护", subTitle = "Maintenance", content = "c" }],
            topNoticeId = 7,
            bundleId = "b1",
            resourceId = "r1",
            appVersion = "1.3",
        };

        var json = JsonMapper.ToJson(reply);
        var back = JsonMapper.ToObject<ServerInfoResponse>(json)!;

        // The notice above sets neither language, platform nor the two times, yet all four must
        // appear as empty texts.
        Assert.Equal(
            "{\"status\":1,\"noticeList\":[{\"id\":\"7\",\"language\":\"\",\"platform\":\"\",\"content\":\"c\","
            + "\"startTime\":\"\",\"endTime\":\"\",\"title\":\"维护\",\"subTitle\":\"Maintenance\"}],"
            + "\"topNoticeId\":7,\"bundleId\":\"b1\",\"resourceId\":\"r1\",\"appVersion\":\"1.3\"}",
            json);
        // Writing the copy again compares all the written fields at once, without needing equality
        // on the objects.
        Assert.Equal(json, JsonMapper.ToJson(back));
    }
}
