using Engine;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;
using Microsoft.Data.Sqlite;
using Sdk.Insight;
using Sdk.Mishap;
using Server.Hosting;
using Server.Receivers;

namespace Kestrel.Tests.Telemetry;

/// <summary>
/// A headless engine on a 1080 × 2340 screen with its persistent data, preferences, analytics queue and crash reports
/// in a folder of its own, and both development receivers on free ports, named by the build settings. Uploads
/// that fail wait until the services are stopped instead of retrying.
/// </summary>
public sealed class TelemetryFixture : IAsyncDisposable
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 2340;

    private TelemetryFixture()
    {
        Application.Initialize(new ApplicationOptions { PersistentDataPath = Folder });
        Preferences.Open(Path.Combine(Folder, Preferences.FileName));
        Engine = new KestrelBed(window: (ScreenWidth, ScreenHeight));
        Engine.Frame(0);
        Func<TimeSpan, CancellationToken, Task> never = (_, cancellationToken) => Task.Delay(Timeout.Infinite, cancellationToken);
        InsightAnalytics.Options = new InsightOptions { DataFolder = Path.Combine(Folder, "insight"), FlushInterval = Timeout.InfiniteTimeSpan, Delay = never };
        MishapAgent.Options = new MishapOptions { ReportFolder = Path.Combine(Folder, "mishap"), Delay = never };
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("kestrel-telemetry-").FullName;

    public KestrelBed Engine { get; }

    public EngineLoop Loop => Engine.Loop;

    public RunningServer Analytics { get; private set; } = null!;

    public RunningServer Crashes { get; private set; } = null!;

    public static async Task<TelemetryFixture> StartAsync()
    {
        var fixture = new TelemetryFixture();
        fixture.Analytics = await ReceiverServers.StartAsync(new ReceiverOptions
            { Kind = ReceiverKind.Analytics, Port = 0, DatabaseFile = Path.Combine(fixture.Folder, "analytics.db") });
        fixture.Crashes = await ReceiverServers.StartAsync(new ReceiverOptions
            { Kind = ReceiverKind.Crashes, Port = 0, DatabaseFile = Path.Combine(fixture.Folder, "crashes.db") });
        BuildSettings.Current = new BuildSettings
        {
            InsightReceiverAddress = fixture.Analytics.Address,
            MishapReceiverAddress = fixture.Crashes.Address,
        };
        return fixture;
    }

    /// <summary>The names of the events the analytics receiver stored, oldest first.</summary>
    public IReadOnlyList<ReceivedEvent> ReceivedEvents() => Read("analytics.db", database => database.ListEvents(int.MaxValue));

    public IReadOnlyList<ReceivedReport> ReceivedReports() => Read("crashes.db", database => database.ListReports(int.MaxValue));

    public async ValueTask DisposeAsync()
    {
        // Stops the analytics client and the crash reporter too.
        Engine.Dispose();
        await Analytics.DisposeAsync();
        await Crashes.DisposeAsync();
        Preferences.Close();
        Application.Initialize(new ApplicationOptions());
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    private T Read<T>(string file, Func<ReceiverDatabase, T> read)
    {
        using var database = ReceiverDatabase.Open(Path.Combine(Folder, file));
        return read(database);
    }
}
