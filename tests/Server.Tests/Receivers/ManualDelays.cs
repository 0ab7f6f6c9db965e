using System.Threading.Channels;

namespace Server.Tests.Receivers;

/// <summary>
/// Stands in for an uploader's real-time waits: the flush interval never ends by itself, and each retry wait is
/// held until the test takes it with <see cref="NextRetryAsync"/>, which tells how long the uploader meant to wait.
/// </summary>
public sealed class ManualDelays
{
    /// <summary>The flush interval to configure: long enough never to pass in a test.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromDays(1);

    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(30);

    private readonly Channel<(TimeSpan Wait, TaskCompletionSource Done)> _retries = Channel.CreateUnbounded<(TimeSpan, TaskCompletionSource)>();

    public Task Delay(TimeSpan wait, CancellationToken cancellationToken)
    {
        if (wait == FlushInterval) return Task.Delay(Timeout.Infinite, cancellationToken);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellationToken.Register(() => done.TrySetCanceled(cancellationToken));
        _retries.Writer.TryWrite((wait, done));
        return done.Task;
    }

    /// <summary>Waits for the uploader's next retry wait, ends it, and returns its length.</summary>
    public async Task<TimeSpan> NextRetryAsync()
    {
        using var giveUp = new CancellationTokenSource(GiveUp);
        var (wait, done) = await _retries.Reader.ReadAsync(giveUp.Token);
        done.TrySetResult();
        return wait;
    }
}
