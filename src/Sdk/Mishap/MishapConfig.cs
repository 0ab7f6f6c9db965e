namespace Sdk.Mishap;

/// <summary>The crash reporter's settings, changed through <see cref="MishapAgent"/>'s configuration calls before
/// or after the start. Reads and writes are atomic per property; any thread.</summary>
public sealed class MishapConfig
{
    /// <summary>Whether the reporter writes its own lines to the engine log.</summary>
    public volatile bool DebugMode;

    /// <summary>Distribution channel named in reports, or null.</summary>
    public volatile string? Channel;

    /// <summary>Application version named in reports; null means the application's own.</summary>
    public volatile string? Version;

    /// <summary>User named in reports, or null.</summary>
    public volatile string? User;

    /// <summary>Milliseconds after the start before stored reports are uploaded.</summary>
    public long DelayMilliseconds;

    /// <summary>Logged messages at this severity or above become reports.</summary>
    public volatile MishapLogSeverity AutoReportLevel = MishapLogSeverity.Exception;

    /// <summary>Whether the application is asked to quit after a report.</summary>
    public volatile bool AutoQuitApplication;

    /// <summary>The application's own handler of every log line the reporter sees, or null.</summary>
    public volatile Action<MishapLogSeverity, string>? LogCallback;

    /// <summary>Supplies the extra data of each report, or null.</summary>
    public volatile Func<Dictionary<string, string>>? ExtrasHandler;
}
