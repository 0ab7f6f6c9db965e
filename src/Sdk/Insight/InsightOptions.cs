using Engine;
using Sdk.Delivery;

namespace Sdk.Insight;

/// <summary>How a client queues and uploads. Immutable; the defaults suit the player, tests replace the folder and
/// the waiting.</summary>
public sealed record InsightOptions
{
    /// <summary>Largest number of events in one upload.</summary>
    public const int DefaultBatchSize = 50;

    /// <summary>Folder of the queue database; null means "insight" in the persistent data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Events per upload; a full batch is sent at once, a smaller one after <see cref="FlushInterval"/>.</summary>
    public int BatchSize { get; init; } = DefaultBatchSize;

    /// <summary>Longest time an event waits in the queue before an upload is tried.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Longest a quit waits for the queue to reach the receiver; what is not sent by then is sent on the next start.</summary>
    public TimeSpan QuitFlushTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Waits between failed uploads.</summary>
    public RetryBackoff Backoff { get; init; } = new();

    /// <summary>Waits in real time on the uploader's thread; tests replace it to run without sleeping.</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = Task.Delay;

    /// <summary>Source of the events' wall-clock time stamps.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The queue database for <paramref name="appId"/>.</summary>
    public string QueueFile(string appId) =>
        Path.Combine(DataFolder ?? Path.Combine(Application.PersistentDataPath, "insight"), appId + ".db");
}
