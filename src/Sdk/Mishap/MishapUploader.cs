using System.Threading.Channels;
using Engine;
using Sdk.Delivery;

namespace Sdk.Mishap;

/// <summary>
/// Stores handed-over reports and uploads stored ones on background tasks, so capturing never waits for the disk
/// or the network. A failed upload is retried after the back-off; a refused report is dropped with a warning.
/// Reports from earlier runs are uploaded after the start delay.
/// </summary>
public sealed class MishapUploader : IAsyncDisposable
{
    /// <summary>Route of the receiver that takes one report, appended to the receiver's address.</summary>
    public const string ReportRoute = "/mishap/report";

    /// <summary>Reports waiting to be stored; beyond this, new ones are dropped and counted.</summary>
    public const int MaxWaitingReports = 32;

    private readonly MishapReportStore _store;
    private readonly Uri _address;
    private readonly MishapOptions _options;
    private readonly TimeSpan _startDelay;
    private readonly JsonPoster _poster = new();
    private readonly Channel<MishapReport> _incoming =
        Channel.CreateBounded<MishapReport>(new BoundedChannelOptions(MaxWaitingReports) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource _stop = new();
    private readonly IdleWaiters _idleWaiters = new();
    private readonly Task _writer;
    private readonly Task _sender;
    private int _dropped;
    private int _unsaved;

    public MishapUploader(MishapReportStore store, string receiverAddress, TimeSpan startDelay, MishapOptions options)
    {
        _store = store;
        _address = new Uri(receiverAddress.TrimEnd('/') + ReportRoute);
        _startDelay = startDelay;
        _options = options;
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
    public Task FlushAsync()
    {
        var idle = _idleWaiters.Add();
        _wake.Writer.TryWrite(true);
        return idle;
    }

    /// <summary>Stops both tasks; stored reports stay for the next run.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        _incoming.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        await _stop.CancelAsync().ConfigureAwait(false);
        await _sender.ConfigureAwait(false);
        _poster.Dispose();
        _stop.Dispose();
        _idleWaiters.CancelAll();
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
            _wake.Writer.TryWrite(true);
        }
    }

    private async Task SendAsync()
    {
        var failures = 0;
        try
        {
            if (_startDelay > TimeSpan.Zero) await _options.Delay(_startDelay, _stop.Token).ConfigureAwait(false);
            while (!_stop.IsCancellationRequested)
            {
                var pending = _store.Pending();
                if (pending.Count == 0)
                {
                    if (Volatile.Read(ref _unsaved) == 0) _idleWaiters.ReleaseAll();
                    await _wake.Reader.ReadAsync(_stop.Token).ConfigureAwait(false);
                    continue;
                }
                var path = pending[0];
                var json = _store.Read(path);
                if (json is null) continue;
                var (outcome, reason) = await _poster.PostAsync(_address, json, _stop.Token).ConfigureAwait(false);
                if (outcome == DeliveryOutcome.Failed)
                {
                    failures++;
                    var wait = _options.Backoff.After(failures);
                    if (LogEnabled) EngineLog.LogWarning($"[Mishap] Upload of {Path.GetFileName(path)} failed ({reason}); retrying in {wait.TotalSeconds} s.");
                    await _options.Delay(wait, _stop.Token).ConfigureAwait(false);
                    continue;
                }
                failures = 0;
                if (outcome == DeliveryOutcome.Refused)
                    EngineLog.LogWarning($"[Mishap] The receiver refused report {Path.GetFileName(path)} ({reason}); it is dropped.");
                _store.Delete(path);
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // Disposed while waiting or posting: the report stays stored.
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"[Mishap] Report folder '{_store.Folder}' failed ({exception.Message}); uploads stop until the next start.");
        }
    }
}
