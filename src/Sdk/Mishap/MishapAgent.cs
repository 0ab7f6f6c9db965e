using Engine;

namespace Sdk.Mishap;

/// <summary>
/// The crash reporter's entry point. Configure, then <see cref="InitWithAppId"/>; the configuration calls may come
/// before or after it. Thread-safe.
/// </summary>
public static class MishapAgent
{
    /// <summary>Tag of the reporter's own log lines.</summary>
    public const string LogTag = "[Mishap] ";

    private static readonly Lock StartLock = new();
    private static volatile MishapReporter? _reporter;

    /// <summary>The settings in effect.</summary>
    public static MishapConfig Config { get; private set; } = new();

    /// <summary>Masks secrets in every report.</summary>
    public static SecretScrubber Secrets { get; private set; } = new();

    /// <summary>Options of the next <see cref="InitWithAppId"/>; tests point them at a folder of their own.</summary>
    public static MishapOptions Options { get; set; } = new();

    /// <summary>The started reporter, or null.</summary>
    public static MishapReporter? Reporter => _reporter;

    /// <summary>Whether the reporter's own lines reach the engine log.</summary>
    public static void ConfigDebugMode(bool enabled) => Config.DebugMode = enabled;

    /// <summary>The channel, version and user named in reports (null for none, or the application's version), and
    /// the milliseconds after the start before stored reports are uploaded.</summary>
    public static void ConfigDefault(string? channel, string? version, string? user, long delayMilliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delayMilliseconds);
        Config.Channel = channel;
        Config.Version = version;
        Config.User = user;
        Interlocked.Exchange(ref Config.DelayMilliseconds, delayMilliseconds);
    }

    /// <summary>Logged messages at <paramref name="level"/> or above become reports.</summary>
    public static void ConfigAutoReportLogLevel(MishapLogSeverity level) => Config.AutoReportLevel = level;

    /// <summary>Whether the application is asked to quit after each report.</summary>
    public static void ConfigAutoQuitApplication(bool autoQuit) => Config.AutoQuitApplication = autoQuit;

    /// <summary>The application's own handler of every log line the reporter sees; null for none.</summary>
    public static void RegisterLogCallback(Action<MishapLogSeverity, string>? callback) => Config.LogCallback = callback;

    /// <summary>The provider of each report's extra data; null for none.</summary>
    public static void SetLogCallbackExtrasHandler(Func<Dictionary<string, string>>? handler) => Config.ExtrasHandler = handler;

    /// <summary>Starts reporting for <paramref name="appId"/> to <paramref name="receiverAddress"/>: logged messages at
    /// the reporting level are captured from now on, and reports of earlier runs are uploaded. A running reporter is
    /// stopped first.</summary>
    /// <exception cref="ArgumentException">The id or address cannot be used.</exception>
    public static void InitWithAppId(string appId, string receiverAddress)
    {
        lock (StartLock)
        {
            var previous = _reporter;
            _reporter = null;
            previous?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            _reporter = new MishapReporter(appId, receiverAddress, Config, Secrets, Options);
        }
        PrintLog(MishapLogSeverity.Info, $"Initialised for {appId}; reports wait in '{_reporter.ReportFolder}'.");
    }

    /// <summary>Captures unhandled exceptions and unobserved task exceptions; needs <see cref="InitWithAppId"/> first.</summary>
    public static void EnableExceptionHandler()
    {
        if (_reporter is { } reporter) reporter.EnableExceptionHandler();
        else EngineLog.LogWarning(LogTag + "EnableExceptionHandler before InitWithAppId; ignored.");
    }

    /// <summary>Reports an exception the application caught; returns at once.</summary>
    public static void ReportException(Exception exception, string? message = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_reporter is { } reporter) reporter.Report(exception, message);
        else EngineLog.LogWarning(LogTag + "ReportException before InitWithAppId; ignored.");
    }

    /// <summary>Writes one of the reporter's own lines to the engine log, in debug mode only.</summary>
    public static void PrintLog(MishapLogSeverity severity, string message)
    {
        if (!Config.DebugMode) return;
        var text = LogTag + Secrets.Scrub(message);
        // Kept below the reporting level, so the reporter's own lines never become reports.
        if (severity >= MishapLogSeverity.Warning) EngineLog.LogWarning(text);
        else EngineLog.Log(text);
    }

    /// <summary>Stops the reporter and returns to the default settings. For shutdown and tests.</summary>
    public static async Task ShutdownAsync()
    {
        MishapReporter? reporter;
        lock (StartLock)
        {
            reporter = _reporter;
            _reporter = null;
        }
        if (reporter is not null) await reporter.DisposeAsync().ConfigureAwait(false);
        Config = new MishapConfig();
        Secrets = new SecretScrubber();
    }
}
