using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Json;
using Kestrel.HotFix.Host;
using Kestrel.Server;

// The JSON mapper against System.Text.Json's serializer on a server-info reply with 200 notices, both directions,
// and the AES helper against a reused Aes object on 1 MiB; alternating rounds of one run, medians.
const int Rounds = 31;
const int Notices = 200;
const string Key = "Rq7!mZp2Lx#Vb8Nw";

var reply = new ServerInfoResponse { status = 1, topNoticeId = 7, bundleId = "b", resourceId = "r", appVersion = "1.3" };
for (var i = 0; i < Notices; i++)
{
    reply.noticeList.Add(new ServerNotice
    {
        id = i.ToString(System.Globalization.CultureInfo.InvariantCulture), language = "zh-cn", platform = "android", content = $"第 {i} 条公告：服务器维护，敬请期待。Notice {i}.",
        startTime = "2026-12-01 10:00", endTime = "2026-12-31 10:00", title = $"公告 {i}", subTitle = $"Notice {i}",
    });
}
// Both sides write Chinese text unescaped.
var fieldsOptions = new JsonSerializerOptions { IncludeFields = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
var text = JsonMapper.ToJson(reply);
var payload = RandomNumberGenerator.GetBytes(1024 * 1024);
using var reused = Aes.Create();
reused.Key = Encoding.UTF8.GetBytes(Key);

Report("mapper write vs System.Text.Json", () => JsonMapper.ToJson(reply), () => JsonSerializer.Serialize(reply, fieldsOptions), 200, 2.0);
Report("mapper read vs System.Text.Json", () => JsonMapper.ToObject<ServerInfoResponse>(text), () => JsonSerializer.Deserialize<ServerInfoResponse>(text, fieldsOptions), 200, 2.0);
Report("CryptoHelper vs reused Aes, 1 MiB", () => CryptoHelper.AesEncrypt(payload, Key), () => reused.EncryptEcb(payload, PaddingMode.PKCS7), 20, 1.2);

static void Report(string name, Action subject, Action peer, int iterations, double goal)
{
    double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) action();
        return watch.Elapsed.TotalMicroseconds / iterations;
    }

    var subjectTimes = new List<double>();
    var peerTimes = new List<double>();
    for (var r = -3; r < Rounds; r++)
    {
        var s = Time(subject);
        var p = Time(peer);
        if (r < 0) continue;
        subjectTimes.Add(s);
        peerTimes.Add(p);
    }
    subjectTimes.Sort();
    peerTimes.Sort();
    var ratio = subjectTimes[Rounds / 2] / peerTimes[Rounds / 2];
    Console.WriteLine($"{name}: {subjectTimes[Rounds / 2]:F1} µs vs {peerTimes[Rounds / 2]:F1} µs, ratio {ratio:F2} (goal: at most {goal})");
}
