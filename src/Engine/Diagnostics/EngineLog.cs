namespace Engine;

/// <summary>
/// The engine log. Entries below <see cref="FilterLevel"/> are dropped; the rest go to every sink.
/// Rich-text colour tags in messages are passed through unchanged.
/// </summary>
public static class EngineLog
{
    /// <summary>File name of the player's log in the persistent data folder.</summary>
    public const string LogFileName = "Player.log";

    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock SinksLock = new();
    private static ConsoleLogSink? _defaultConsoleSink;
    private static FileLogSink? _defaultFileSink;

    /// <summary>The lowest level that is written.</summary>
    public static LogLevel FilterLevel { get; set; } = LogLevel.Information;

    /// <summary>Raised after an entry passed the filter, on the logging thread.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static void AddSink(ILogSink sink)
    {
        lock (SinksLock) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinksLock) Sinks.Remove(sink);
    }

    /// <summary>
    /// Logs to the console and to <see cref="LogFileName"/> in <see cref="Application.PersistentDataPath"/>, replacing
    /// earlier default sinks. The player calls it once after <see cref="Application.Initialize"/>. When the file cannot
    /// be opened the console still logs, with an error saying why.
    /// </summary>
    public static void UseDefaultSinks()
    {
        RemoveDefaultSinks();
        var console = new ConsoleLogSink();
        var logPath = Path.Combine(Application.PersistentDataPath, LogFileName);
        FileLogSink? file = null;
        string? fileError = null;
        try
        {
            file = new FileLogSink(logPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            fileError = $"Log file '{logPath}' could not be opened; logging to the console only: {exception.Message}";
        }
        lock (SinksLock)
        {
            _defaultConsoleSink = console;
            _defaultFileSink = file;
            Sinks.Add(console);
            if (file is not null) Sinks.Add(file);
        }
        if (fileError is not null) LogError(fileError);
    }

    /// <summary>Removes the sinks of <see cref="UseDefaultSinks"/> and closes the log file (at exit, and in tests).</summary>
    public static void RemoveDefaultSinks()
    {
        FileLogSink? file;
        lock (SinksLock)
        {
            if (_defaultConsoleSink is not null) Sinks.Remove(_defaultConsoleSink);
            if (_defaultFileSink is not null) Sinks.Remove(_defaultFileSink);
            file = _defaultFileSink;
            _defaultConsoleSink = null;
            _defaultFileSink = null;
        }
        file?.Dispose();
    }

    public static void Log(string? message) => Write(LogLevel.Information, message);

    public static void LogWarning(string? message) => Write(LogLevel.Warning, message);

    public static void LogError(string? message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    public static void Write(LogLevel level, string? message)
    {
        if (level < FilterLevel) return;
        var text = message ?? "Null";
        ILogSink[] sinks;
        lock (SinksLock) sinks = [.. Sinks];
        foreach (var sink in sinks) sink.Write(level, text);
        MessageLogged?.Invoke(level, text);
    }
}
