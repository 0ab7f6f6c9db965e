using Engine;
using Sdk.Delivery;

namespace Sdk.Mishap;

/// <summary>Where the crash reporter stores reports and how it waits between uploads. Immutable; tests replace the
/// folder and the waiting.</summary>
public sealed record MishapOptions
{
    /// <summary>Folder of the stored reports; null means "mishap" in the persistent data folder.</summary>
    public string? ReportFolder { get; init; }

    /// <summary>Waits between failed uploads.</summary>
    public RetryBackoff Backoff { get; init; } = new();

    /// <summary>Waits in real time on the uploader's task; tests replace it to run without sleeping.</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = Task.Delay;

    /// <summary>Source of the reports' time stamps.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The report folder in effect.</summary>
    public string EffectiveReportFolder => ReportFolder ?? Path.Combine(Application.PersistentDataPath, "mishap");
}
