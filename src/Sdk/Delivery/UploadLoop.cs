namespace Sdk.Delivery;

/// <summary>
/// The loop both uploaders run on their background task: posts the source's oldest upload until the source is empty,
/// then waits for more. A failed post is retried after the back-off; a delivered or refused one is settled by the
/// source. Owns its poster.
/// </summary>
internal sealed class UploadLoop<TKey> : IDisposable
{
    private readonly IUploadSource<TKey> _source;
    private readonly Uri _address;
    private readonly RetryBackoff _backoff;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private readonly JsonPoster _poster = new();

    public UploadLoop(IUploadSource<TKey> source, Uri address, RetryBackoff backoff, Func<TimeSpan, CancellationToken, Task> delay)
    {
        _source = source;
        _address = address;
        _backoff = backoff;
        _delay = delay;
    }

    /// <summary>Waits <paramref name="startDelay"/>, then uploads until <paramref name="stop"/> is cancelled; what was
    /// not delivered by then stays with the source. A fault of the source's storage ends the loop and is thrown.</summary>
    public async Task RunAsync(TimeSpan startDelay, CancellationToken stop)
    {
        var failures = 0;
        try
        {
            if (startDelay > TimeSpan.Zero) await _delay(startDelay, stop).ConfigureAwait(false);
            while (!stop.IsCancellationRequested)
            {
                if (_source.Peek() is not { } upload)
                {
                    await _source.WaitForWorkAsync(stop).ConfigureAwait(false);
                    continue;
                }
                var (outcome, reason) = await _poster.PostAsync(_address, upload.Body, stop).ConfigureAwait(false);
                if (outcome == DeliveryOutcome.Failed)
                {
                    failures++;
                    var wait = _backoff.After(failures);
                    _source.Failed(upload.Key, reason, wait);
                    await _delay(wait, stop).ConfigureAwait(false);
                    continue;
                }
                failures = 0;
                _source.Settle(upload.Key, outcome, reason);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped while waiting or posting: the upload stays with the source.
        }
    }

    public void Dispose() => _poster.Dispose();
}
