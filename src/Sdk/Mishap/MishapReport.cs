namespace Sdk.Mishap;

/// <summary>One crash or error report as stored and uploaded (mapped by its public fields). Secrets are scrubbed
/// before a report is built.</summary>
public sealed class MishapReport
{
    /// <summary>Kind of an unhandled exception.</summary>
    public const string CrashKind = "crash";

    /// <summary>Kind of an exception of a task nobody awaited.</summary>
    public const string UnobservedTaskKind = "unobserved_task";

    /// <summary>Kind of a logged message at or above the reporting level.</summary>
    public const string LogKind = "log";

    /// <summary>Kind of a report the application asked for.</summary>
    public const string ManualKind = "manual";

    public string appId = "";

    /// <summary>Unique id, also the stored file's name.</summary>
    public string id = "";

    public string kind = "";

    /// <summary>When it happened: ISO 8601 in UTC with milliseconds.</summary>
    public string time = "";

    /// <summary>Name of the <see cref="MishapLogSeverity"/>.</summary>
    public string severity = "";

    public string message = "";

    /// <summary>Stack trace, or the empty text when none is known.</summary>
    public string stack = "";

    public string? channel;
    public string version = "";
    public string? user;

    /// <summary>The extra data of the application's provider, in its order.</summary>
    public Dictionary<string, string> extras = [];
}
