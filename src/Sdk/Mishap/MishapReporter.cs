using System.Globalization;
using Engine;

namespace Sdk.Mishap;

/// <summary>
/// One started crash reporter: turns unhandled exceptions, unobserved task exceptions and logged messages at the
/// reporting level into reports with the application's extra data, scrubbed of secrets. Capturing on the main
/// thread only builds the report; storing and uploading run in the background, except for an unhandled exception,
/// which is stored before the process goes down and uploaded on the next start.
/// </summary>
public sealed class MishapReporter : IAsyncDisposable
{
    [ThreadStatic] private static bool _capturing;

    private readonly MishapConfig _config;
    private readonly MishapOptions _options;
    private readonly SecretScrubber _scrubber;
    private readonly MishapReportStore _store;
    private readonly MishapUploader _uploader;
    private bool _exceptionHandlerEnabled;
    private int _disposed;

    public MishapReporter(string appId, string receiverAddress, MishapConfig config, SecretScrubber scrubber, MishapOptions options)
    {
        if (string.IsNullOrWhiteSpace(appId)) throw new ArgumentException("The crash-reporting app id must not be blank.", nameof(appId));
        if (!Uri.TryCreate(receiverAddress, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
            throw new ArgumentException($"The crash receiver address '{receiverAddress}' is not an http or https address.", nameof(receiverAddress));
        AppId = appId;
        _config = config;
        _options = options;
        _scrubber = scrubber;
        _store = new MishapReportStore(options.EffectiveReportFolder);
        _uploader = new MishapUploader(_store, receiverAddress, TimeSpan.FromMilliseconds(Math.Max(0, Interlocked.Read(ref config.DelayMilliseconds))), options)
        {
            LogEnabled = config.DebugMode,
        };
        EngineLog.MessageLogged += OnMessageLogged;
    }

    public string AppId { get; }

    /// <summary>The folder reports wait in.</summary>
    public string ReportFolder => _store.Folder;

    /// <summary>Reports dropped because they came faster than they could be stored.</summary>
    public int Dropped => _uploader.Dropped;

    /// <summary>Captures unhandled exceptions and exceptions of tasks nobody awaited from now on.</summary>
    public void EnableExceptionHandler()
    {
        if (_exceptionHandlerEnabled) return;
        _exceptionHandlerEnabled = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>Reports <paramref name="exception"/> at once, as the application asked; returns without waiting.</summary>
    public void Report(Exception exception, string? message = null) =>
        Capture(MishapReport.ManualKind, MishapLogSeverity.Exception, message ?? exception.Message, exception.ToString(), storeNow: false);

    /// <summary>Completes once every captured report is stored and uploaded (retrying as usual).</summary>
    public Task FlushAsync() => _uploader.FlushAsync();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        EngineLog.MessageLogged -= OnMessageLogged;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        await _uploader.DisposeAsync().ConfigureAwait(false);
    }

    private static MishapLogSeverity SeverityOf(Engine.LogLevel level) => level switch
    {
        Engine.LogLevel.Information => MishapLogSeverity.Info,
        Engine.LogLevel.Warning => MishapLogSeverity.Warning,
        Engine.LogLevel.Error => MishapLogSeverity.Error,
        _ => MishapLogSeverity.Exception,
    };

    private void OnMessageLogged(Engine.LogLevel level, string text)
    {
        if (_capturing) return;
        var severity = SeverityOf(level);
        _config.LogCallback?.Invoke(severity, text);
        if (severity < _config.AutoReportLevel) return;
        // Messages logged by exceptions carry their stack already; others get the logging caller's.
        var stack = level == Engine.LogLevel.Exception ? "" : Environment.StackTrace;
        Capture(MishapReport.LogKind, severity, text, stack, storeNow: false);
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        var exception = args.ExceptionObject as Exception;
        Capture(MishapReport.CrashKind, MishapLogSeverity.Exception, exception?.Message ?? args.ExceptionObject.ToString() ?? "",
            exception?.ToString() ?? "", storeNow: true);
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs args) =>
        Capture(MishapReport.UnobservedTaskKind, MishapLogSeverity.Exception, args.Exception.Message, args.Exception.ToString(), storeNow: false);

    private void Capture(string kind, MishapLogSeverity severity, string message, string stack, bool storeNow)
    {
        if (_capturing) return;
        if (!storeNow && _uploader.IsFull)
        {
            // An error logged every frame must not cost a stack trace and a report per frame.
            _uploader.CountDropped();
            return;
        }
        _capturing = true;
        try
        {
            var report = Build(kind, severity, message, stack);
            if (storeNow) StoreBeforeExit(report);
            else _uploader.Submit(report);
            if (_config.AutoQuitApplication) Application.Quit();
        }
        finally
        {
            _capturing = false;
        }
    }

    private MishapReport Build(string kind, MishapLogSeverity severity, string message, string stack)
    {
        var now = _options.Time.GetUtcNow();
        return new MishapReport
        {
            appId = AppId,
            id = now.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"),
            kind = kind,
            time = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            severity = severity.ToString(),
            message = _scrubber.Scrub(message),
            stack = _scrubber.Scrub(stack),
            channel = _config.Channel,
            version = _config.Version ?? Application.Version,
            user = _config.User is { } user ? _scrubber.Scrub(user) : null,
            extras = Extras(),
        };
    }

    private Dictionary<string, string> Extras()
    {
        if (_config.ExtrasHandler is not { } handler) return [];
        Dictionary<string, string>? extras;
        try
        {
            extras = handler();
        }
        catch (Exception exception)
        {
            // The provider is the application's code; a fault there must not cost the report.
            EngineLog.LogWarning($"[Mishap] The extra-data provider failed: {exception.Message}");
            return [];
        }
        var scrubbed = new Dictionary<string, string>();
        foreach (var (key, value) in extras ?? []) scrubbed[key] = _scrubber.Scrub(value);
        return scrubbed;
    }

    private void StoreBeforeExit(MishapReport report)
    {
        try
        {
            _store.Save(report);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"[Mishap] Crash report {report.id} could not be stored in '{_store.Folder}': {exception.Message}");
        }
    }
}
