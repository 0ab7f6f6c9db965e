using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Bench.Harness;
using Json;
using Kestrel.HotFix.Host;
using Kestrel.Server;

// The JSON mapper against System.Text.Json's serializer on a server-info reply with 200 notices, both directions,
// and the AES helper against a reused Aes object on 1 MiB; each side in a fresh process per round, medians.
const int DefaultRounds = 5;
const int MeasuredRounds = 10;
const int Notices = 200;
// Long enough for the runtime to finish tiering the measured code up, so that the sides compare steady calls.
var warmUp = TimeSpan.FromSeconds(1);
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

var perCall = new Metric("per call", "µs");
BenchCase[] cases =
[
    Case("mapper write vs System.Text.Json", "mapper", () => JsonMapper.ToJson(reply), "System.Text.Json", () => JsonSerializer.Serialize(reply, fieldsOptions), 200, 2.0),
    Case("mapper read vs System.Text.Json", "mapper", () => JsonMapper.ToObject<ServerInfoResponse>(text), "System.Text.Json",
        () => JsonSerializer.Deserialize<ServerInfoResponse>(text, fieldsOptions), 200, 2.0),
    Case("CryptoHelper vs reused Aes, 1 MiB", "CryptoHelper", () => CryptoHelper.AesEncrypt(payload, Key), "reused Aes",
        () => reused.EncryptEcb(payload, PaddingMode.PKCS7), 20, 1.2),
];
if (BenchRunner.RunsSide(args, cases)) return;
BenchRunner.Compare(BenchOptions.Parse(args, DefaultRounds), cases, []);

BenchCase Case(string name, string subjectName, Action subject, string peerName, Action peer, int iterations, double goal) =>
    new BenchCase(name, new BenchSide(subjectName, run => Measure(run, subject, iterations)), new BenchSide(peerName, run => Measure(run, peer, iterations)))
        .WithRatioGoal(perCall, Goal.AtMost(goal));

void Measure(SideRun run, Action action, int iterations)
{
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) action();
    var start = Stopwatch.GetTimestamp();
    for (var i = 0; i < iterations * MeasuredRounds; i++) action();
    run.Record(perCall, Stopwatch.GetElapsedTime(start).TotalMicroseconds / (iterations * MeasuredRounds));
}
