/*
 * Drives MishapReporter through the engine log and checks what it leaves in the report folder. The
 * reporter tests log something or lose a faulted task, dispose the reporter so that its reports
 * are on disk, and only then read the folder. Uploads go to a closed port and the retry waits
 * until cancelled, so reports stay stored. Each test has its own folder, and the static log filter
 * is saved and put back around it.
 */
using Engine;
using Json;
using Sdk.Mishap;

namespace Sdk.Tests.Mishap;

public sealed class MishapReporterTests : IDisposable
{
    private const string ClosedReceiver = "http://127.0.0.1:9";

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-mishap-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level in force before
    /// the test changed it.
    /// </summary>
    private readonly LogLevel _filter = EngineLog.FilterLevel;

    public MishapReporterTests() => EngineLog.FilterLevel = LogLevel.Information;

    private MishapOptions Options => new()
    {
        ReportFolder = _folder,
        // Uploads to the closed port fail; the retry then waits until the reporter is stopped.
        Delay = (_, cancellationToken) => Task.Delay(Timeout.Infinite, cancellationToken),
    };

    public void Dispose()
    {
        EngineLog.FilterLevel = _filter;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Error_logs_become_stored_reports_with_the_extra_data_and_lower_levels_do_not()
    {
        var config = new MishapConfig { AutoReportLevel = MishapLogSeverity.Error, ExtrasHandler = () => new() { ["deviceModel"] = "PC" } };
        var reporter = new MishapReporter("3c9e1a7f52", ClosedReceiver, config, new SecretScrubber(), Options);

        EngineLog.LogWarning("only a warning");
        EngineLog.LogError("the save file is gone");
        EngineLog.LogException(new InvalidOperationException("boom"));
        await reporter.DisposeAsync();

        var reports = StoredReports();
        // The report's message is the exception's ToString(); an exception that was never thrown
        // has no stack trace, so a second instance built here gives the same text.
        Assert.Equal(["the save file is gone", new InvalidOperationException("boom").ToString()], reports.Select(r => r.message));
        Assert.Equal([nameof(MishapLogSeverity.Error), nameof(MishapLogSeverity.Exception)], reports.Select(r => r.severity));
        Assert.All(reports, r => Assert.Equal("PC", r.extras["deviceModel"]));
        // A substring match is used because the frame of an async method can show as a generated
        // type whose name only contains the method's.
        Assert.Contains(nameof(Error_logs_become_stored_reports_with_the_extra_data_and_lower_levels_do_not), reports[0].stack);
    }

    [Fact]
    public async Task An_error_flood_keeps_the_reports_on_disk_bounded_and_counts_what_it_dropped()
    {
        // Twice the store's limit, so that the bound is reached even if up to half of the reports
        // are dropped.
        const int Errors = MishapReportStore.MaxStoredReports * 2;
        var reporter = new MishapReporter("3c9e1a7f52", ClosedReceiver, new MishapConfig { AutoReportLevel = MishapLogSeverity.Error },
            new SecretScrubber(), Options);

        for (var i = 0; i < Errors; i++) EngineLog.LogError($"error {i}");
        await reporter.DisposeAsync();

        // Every report not dropped was stored; the store keeps the newest of them.
        var saved = Errors - reporter.Dropped;
        // How many are dropped is not fixed by the test, so either outcome is accepted: with a
        // limit of N, no drops save 2N and leave N files, while more than N drops leave 2N minus
        // the drops.
        Assert.Equal(Math.Min(saved, MishapReportStore.MaxStoredReports), StoredReports().Length);
    }

    [Fact]
    public async Task No_secret_reaches_a_report()
    {
        var scrubber = new SecretScrubber();
        // Only the key is registered; the two token values have to be caught by the name in front
        // of them. One arrives in the message and the other through the extras, so both ways into
        // a report are covered.
        scrubber.Add("Rq7!mZp2Lx#Vb8Nw");
        var config = new MishapConfig { AutoReportLevel = MishapLogSeverity.Error, ExtrasHandler = () => new() { ["note"] = "token=abcdef" } };
        var reporter = new MishapReporter("3c9e1a7f52", ClosedReceiver, config, scrubber, Options);

        EngineLog.LogError("decrypt failed with key Rq7!mZp2Lx#Vb8Nw, token=zzz999");
        await reporter.DisposeAsync();

        // The raw file is searched instead of the parsed report, so a secret is found in whichever
        // field it ended up.
        var json = File.ReadAllText(Directory.GetFiles(_folder).Single());
        Assert.DoesNotContain("Rq7!mZp2Lx#Vb8Nw", json);
        Assert.DoesNotContain("zzz999", json);
        Assert.DoesNotContain("abcdef", json);
    }

    [Fact]
    public async Task A_failing_extra_data_provider_costs_the_extras_not_the_report()
    {
        var config = new MishapConfig { AutoReportLevel = MishapLogSeverity.Error, ExtrasHandler = () => throw new InvalidOperationException("no screen") };
        var reporter = new MishapReporter("3c9e1a7f52", ClosedReceiver, config, new SecretScrubber(), Options);

        EngineLog.LogError("something broke");
        await reporter.DisposeAsync();

        var report = Assert.Single(StoredReports());
        Assert.Equal("something broke", report.message);
        Assert.Empty(report.extras);
    }

    [Fact]
    public async Task An_exception_of_a_task_nobody_awaited_becomes_a_report()
    {
        var reporter = new MishapReporter("3c9e1a7f52", ClosedReceiver, new MishapConfig(), new SecretScrubber(), Options);
        reporter.EnableExceptionHandler();

        LoseFaultedTask();
        // The unobserved exception is raised when the lost task is finalized, so the collection
        // and the wait for finalizers must both come before the reporter is disposed.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        await reporter.DisposeAsync();

        // The collection covers the whole process and may finalize lost tasks of other tests too,
        // so the report is picked by its message.
        var report = Assert.Single(StoredReports(), r => r.message.Contains("forgotten task failed"));
        Assert.Equal(MishapReport.UnobservedTaskKind, report.kind);
    }

    /// <summary>
    /// Kept out of line so that the task's local dies with this frame; inlined, it could keep the
    /// task reachable during the caller's collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoseFaultedTask()
    {
        var task = Task.Run(() => throw new InvalidOperationException("forgotten task failed"));
        // Waiting on a continuation lets the task fault without anyone observing its exception.
        task.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
    }

    [Fact]
    public void The_store_keeps_the_newest_reports_and_moves_unreadable_files_aside()
    {
        var store = new MishapReportStore(_folder);
        // With a limit of N this saves N + 3 reports, so 000 to 002 are pushed out and 003 becomes
        // the oldest. The padded counter lets the ids sort as text in the order they were saved.
        for (var i = 0; i < MishapReportStore.MaxStoredReports + 3; i++)
            store.Save(new MishapReport { id = $"20260101T000000{i:000}-x", message = $"report {i}" });
        var broken = Path.Combine(_folder, "20250101T000000000-broken.json");
        File.WriteAllText(broken, "{ not json");

        // Read is what moves the file aside, so it has to run before Pending is asked for the
        // list.
        Assert.Null(store.Read(broken));

        var pending = store.Pending();
        Assert.Equal(MishapReportStore.MaxStoredReports, pending.Count);
        Assert.EndsWith("003-x.json", pending[0]);
        Assert.True(File.Exists(broken + ".broken"));
    }

    /// <summary>
    /// Pending lists the oldest report first, which lets the tests compare reports with the order
    /// of the logs.
    /// </summary>
    private MishapReport[] StoredReports() =>
        [.. new MishapReportStore(_folder).Pending().Select(path => JsonMapper.ToObject<MishapReport>(File.ReadAllText(path))!)];
}
