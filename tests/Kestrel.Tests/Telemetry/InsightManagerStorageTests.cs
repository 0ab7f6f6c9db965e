/*
 * Puts an unusable file where InsightManager.Init expects its analytics queue, and checks that the
 * start logs the failure and returns, leaving no default client.
 */
using Engine;
using Kestrel.Services.Telemetry;
using Kestrel.Tests.Fixtures;
using Sdk.Insight;

namespace Kestrel.Tests.Telemetry;

public sealed class InsightManagerStorageTests
{
    [Fact]
    public async Task An_analytics_queue_that_cannot_be_stored_is_logged_and_the_start_goes_on_without_analytics()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();
        using var log = new LogRecorder();
        var queueFile = InsightAnalytics.Options.QueueFile(InsightManager.AppId);
        Directory.CreateDirectory(Path.GetDirectoryName(queueFile)!);
        File.WriteAllText(queueFile, "not a database, just text that is long enough to be read as a header");
        // SQLite names its write-ahead log this way; a directory here keeps a plain file of that
        // name from being created.
        Directory.CreateDirectory(queueFile + "-wal");

        InsightManager.Init();

        Assert.Null(InsightAnalytics.Default);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Analytics could not start"));
    }
}
