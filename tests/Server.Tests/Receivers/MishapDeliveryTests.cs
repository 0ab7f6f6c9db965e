/*
 * Follows one logged error from the engine log through a failed upload and a retry to the crash
 * receiver. The report waits as a file in a temporary folder, and ManualDelays holds the retry
 * until the test releases it.
 */
using Engine;
using Json;
using Sdk.Mishap;
using Server.Receivers;

namespace Server.Tests.Receivers;

public sealed class MishapDeliveryTests : IDisposable
{
    private readonly string _reportFolder = Directory.CreateTempSubdirectory("kestrel-mishap-").FullName;
    private readonly ManualDelays _delays = new();

    public void Dispose() => Directory.Delete(_reportFolder, recursive: true);

    [Fact]
    public async Task An_error_log_reaches_the_crash_receiver_after_a_failed_upload_with_its_extras()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Crashes);
        receiver.Server.Faults.FailNext(1);
        var config = new MishapConfig { AutoReportLevel = MishapLogSeverity.Error, Channel = "relay_3", ExtrasHandler = () => new() { ["gDName"] = "Null Device" } };
        var options = new MishapOptions { ReportFolder = _reportFolder, Delay = _delays.Delay };
        await using var reporter = new MishapReporter("3c9e1a7f52", receiver.Server.Address, config, new SecretScrubber(), options);

        // The reporter must already exist here, since it picks the error up from the engine log
        // rather than being called directly.
        EngineLog.LogError("hot-fix entry failed");
        var flushed = reporter.FlushAsync();
        // Taking the wait both checks the first back-off, one second, and lets the second attempt
        // go ahead; the flush cannot finish before that.
        Assert.Equal(TimeSpan.FromSeconds(1), await _delays.NextRetryAsync());
        await flushed.WaitAsync(TimeSpan.FromSeconds(30));

        var stored = Assert.Single(receiver.Reports());
        var report = JsonMapper.ToObject<MishapReport>(stored.Json)!;
        Assert.Equal(("hot-fix entry failed", "log", "relay_3"), (report.message, report.kind, report.channel));
        Assert.Equal("Null Device", report.extras["gDName"]);
        // A delivered report must leave the folder, or it would be there to send again.
        Assert.Empty(Directory.GetFiles(_reportFolder));
    }
}
