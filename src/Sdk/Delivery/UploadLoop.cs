using System.Threading.Channels;

namespace Sdk.Delivery;

/// <summary>
/// The loop both uploaders run on their background task: posts the source's oldest upload until the source is empty,
/// then waits to be woken (or for the flush interval, when there is one). A failed post is retried after the
/// back-off; a delivered or refused one is settled by the source. Owns its poster.
/// </summary>
internal sealed class UploadLoop<TKey> : IDisposable
{
    private readonly IUploadSource<TKey> _source;
    private readonly Uri _address;
    private readonly RetryBackoff _backoff;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private readonly TimeSpan? _flushInterval;
    private readonly JsonPoster _poster = new();
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly IdleWaiters _idleWaiters = new();

    /// <summary>A loop posting to <paramref name="address"/>; without <paramref name="flushInterval"/> an empty source
    /// waits only to be woken.</summary>
    public UploadLoop(IUploadSource<TKey> source, Uri address, RetryBackoff backoff, Func<TimeSpan, CancellationToken, Task> delay,
        TimeSpan? flushInterval = null)
    {
        _source = source;
        _address = address;
        _backoff = backoff;
        _delay = delay;
        _flushInterval = flushInterval;
    }

    /// <summary>Tells the loop there is something to upload. Any thread.</summary>
    public void Wake() => _wake.Writer.TryWrite(true);

    /// <summary>Completes once the source was found empty and idle after this call. Any thread.</summary>
    public Task FlushAsync()
    {
        var idle = _idleWaiters.Add();
        Wake();
        return idle;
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
                    if (_source.IsIdleWhenEmpty) _idleWaiters.ReleaseAll();
                    await WaitForWorkAsync(stop).ConfigureAwait(false);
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

    /// <summary>For after the run ended: closes the poster and cancels the flushes still waiting.</summary>
    public void Dispose()
    {
        _poster.Dispose();
        _idleWaiters.CancelAll();
    }

    private async Task WaitForWorkAsync(CancellationToken stop)
    {
        if (_flushInterval is not { } interval)
        {
            await _wake.Reader.ReadAsync(stop).ConfigureAwait(false);
            return;
        }
        using var waiting = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var woken = _wake.Reader.ReadAsync(waiting.Token).AsTask();
        var elapsed = _delay(interval, waiting.Token);
        var first = await Task.WhenAny(woken, elapsed).ConfigureAwait(false);
        await waiting.CancelAsync().ConfigureAwait(false);
        // Surfaces cancellation by dispose; the loser's cancellation is expected.
        stop.ThrowIfCancellationRequested();
        await first.ConfigureAwait(false);
    }
}
