using System.Threading.Channels;
using Engine;
using Sdk.Delivery;

namespace Sdk.Mishap;

/// <summary>
/// Stores handed-over reports and uploads stored ones on background tasks, so capturing never waits for the disk
/// or the network. A failed upload is retried after the back-off; a refused report is dropped with a warning.
/// Reports from earlier runs are uploaded after the start delay.
/// </summary>
public sealed class MishapUploader : IAsyncDisposable, IUploadSource<string>
{
    /// <summary>Route of the receiver that takes one report, appended to the receiver's address.</summary>
    public const string ReportRoute = "/mishap/report";

    /// <summary>Reports waiting to be stored; beyond this, new ones are dropped and counted.</summary>
    public const int MaxWaitingReports = 32;

    private readonly MishapReportStore _store;
    private readonly TimeSpan _startDelay;
    private readonly UploadLoop<string> _loop;
    private readonly Channel<MishapReport> _incoming =
        Channel.CreateBounded<MishapReport>(new BoundedChannelOptions(MaxWaitingReports) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _writer;
    private readonly Task _sender;
    private int _dropped;
    private int _unsaved;

    public MishapUploader(MishapReportStore store, string receiverAddress, TimeSpan startDelay, MishapOptions options)
    {
        _store = store;
        _startDelay = startDelay;
        _loop = new UploadLoop<string>(this, new Uri(receiverAddress.TrimEnd('/') + ReportRoute), options.Backoff, options.Delay);
        _writer = Task.Run(WriteAsync);
        _sender = Task.Run(SendAsync);
    }

    /// <summary>Whether uploads and their failures are written to the engine log (as warnings at most).</summary>
    public bool LogEnabled { get; set; }

    /// <summary>Reports dropped because too many waited to be stored.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>True while <see cref="MaxWaitingReports"/> reports wait to be stored; a new one would be dropped.</summary>
    public bool IsFull => Volatile.Read(ref _unsaved) >= MaxWaitingReports;

    /// <summary>Counts a report that was not even built because the uploader was full.</summary>
    public void CountDropped() => Interlocked.Increment(ref _dropped);

    /// <summary>Hands a report over for storing and upload; returns at once. Any thread.</summary>
    public void Submit(MishapReport report)
    {
        Interlocked.Increment(ref _unsaved);
        if (_incoming.Writer.TryWrite(report)) return;
        Interlocked.Decrement(ref _unsaved);
        Interlocked.Increment(ref _dropped);
    }

    /// <summary>Completes once everything handed over is stored and the store was found empty.</summary>
    public Task FlushAsync() => _loop.FlushAsync();

    /// <summary>Stops both tasks; stored reports stay for the next run.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        _incoming.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        await _stop.CancelAsync().ConfigureAwait(false);
        await _sender.ConfigureAwait(false);
        _loop.Dispose();
        _stop.Dispose();
    }

    private async Task WriteAsync()
    {
        await foreach (var report in _incoming.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                _store.Save(report);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // A warning, not an error: an error would be captured as a report again.
                EngineLog.LogWarning($"[Mishap] Report {report.id} could not be stored in '{_store.Folder}': {exception.Message}");
            }
            Interlocked.Decrement(ref _unsaved);
            _loop.Wake();
        }
    }

    private async Task SendAsync()
    {
        try
        {
            await _loop.RunAsync(_startDelay, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"[Mishap] Report folder '{_store.Folder}' failed ({exception.Message}); uploads stop until the next start.");
        }
    }

    // A stored file that is no report is moved aside by the store; the next one is tried.
    PendingUpload<string>? IUploadSource<string>.Peek()
    {
        while (_store.Pending() is [var path, ..])
        {
            if (_store.Read(path) is { } json) return new PendingUpload<string>(path, json);
        }
        return null;
    }

    // A report handed over but not yet stored is still to be uploaded.
    bool IUploadSource<string>.IsIdleWhenEmpty => Volatile.Read(ref _unsaved) == 0;

    void IUploadSource<string>.Failed(string path, string reason, TimeSpan wait)
    {
        if (LogEnabled) EngineLog.LogWarning($"[Mishap] Upload of {Path.GetFileName(path)} failed ({reason}); retrying in {wait.TotalSeconds} s.");
    }

    void IUploadSource<string>.Settle(string path, DeliveryOutcome outcome, string reason)
    {
        if (outcome == DeliveryOutcome.Refused)
            EngineLog.LogWarning($"[Mishap] The receiver refused report {Path.GetFileName(path)} ({reason}); it is dropped.");
        _store.Delete(path);
    }
}
