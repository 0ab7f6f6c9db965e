using System.Text;
using Engine;
using Json;
using Sdk.Delivery;
using EventBatch = System.Collections.Generic.IReadOnlyList<(long Id, string Body)>;

namespace Sdk.Insight;

/// <summary>
/// Sends the queued events to the receiver in batches on a background task: a full batch at once, the rest after
/// the flush interval. A failed upload is retried after the back-off; a refused one is dropped with an error in the
/// log. Events leave the queue only once the receiver took them.
/// </summary>
public sealed class InsightUploader : IAsyncDisposable, IUploadSource<EventBatch>
{
    /// <summary>Route of the receiver that takes batches, appended to the receiver's address.</summary>
    public const string BatchRoute = "/insight/batch";

    private readonly InsightEventQueue _queue;
    private readonly string _appId;
    private readonly InsightOptions _options;
    private readonly UploadLoop<EventBatch> _loop;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _run;

    /// <summary>Starts uploading <paramref name="queue"/> (which stays the caller's) to <paramref name="receiverAddress"/>.</summary>
    public InsightUploader(InsightEventQueue queue, string appId, string receiverAddress, InsightOptions options)
    {
        _queue = queue;
        _appId = appId;
        _options = options;
        _loop = new UploadLoop<EventBatch>(this, new Uri(receiverAddress.TrimEnd('/') + BatchRoute), options.Backoff, options.Delay,
            options.FlushInterval);
        _run = Task.Run(RunAsync);
    }

    /// <summary>Whether uploads and their failures are written to the engine log.</summary>
    public bool LogEnabled { get; set; }

    /// <summary>Tells the uploader events were added; it sends at once when a batch is full.</summary>
    public void Notify()
    {
        if (_queue.Count >= _options.BatchSize) _loop.Wake();
    }

    /// <summary>Sends everything queued now, retrying as usual; completes when the queue was found empty.</summary>
    public Task FlushAsync() => _loop.FlushAsync();

    /// <summary>Stops uploading; what is still queued stays on disk for the next run.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        await _stop.CancelAsync().ConfigureAwait(false);
        await _run.ConfigureAwait(false);
        _loop.Dispose();
        _stop.Dispose();
    }

    private async Task RunAsync()
    {
        try
        {
            await _loop.RunAsync(TimeSpan.Zero, _stop.Token).ConfigureAwait(false);
        }
        catch (InsightStorageException exception)
        {
            EngineLog.LogError($"[Insight] Analytics queue '{_queue.FilePath}' failed ({exception.Message}); uploads stop until the next start.");
        }
    }

    PendingUpload<EventBatch>? IUploadSource<EventBatch>.Peek()
    {
        var batch = _queue.Peek(_options.BatchSize);
        return batch.Count == 0 ? null : new PendingUpload<EventBatch>(batch, BatchJson(batch));
    }

    bool IUploadSource<EventBatch>.IsIdleWhenEmpty => true;

    void IUploadSource<EventBatch>.Failed(EventBatch batch, string reason, TimeSpan wait)
    {
        if (LogEnabled) EngineLog.LogWarning($"[Insight] Upload of {batch.Count} events failed ({reason}); retrying in {wait.TotalSeconds} s.");
    }

    void IUploadSource<EventBatch>.Settle(EventBatch batch, DeliveryOutcome outcome, string reason)
    {
        if (outcome == DeliveryOutcome.Refused)
            EngineLog.LogWarning($"[Insight] The receiver refused {batch.Count} events ({reason}); they are dropped.");
        else if (LogEnabled)
            EngineLog.Log($"[Insight] Sent {batch.Count} events.");
        _queue.RemoveThrough(batch[^1].Id);
    }

    // The stored bodies are JSON already; only the wrapper is written here.
    private string BatchJson(EventBatch batch)
    {
        var json = new StringBuilder("{\"appid\":").Append(JsonMapper.ToJson(_appId)).Append(",\"data\":[");
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(batch[i].Body);
        }
        return json.Append("]}").ToString();
    }
}
