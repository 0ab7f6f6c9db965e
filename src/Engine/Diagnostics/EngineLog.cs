namespace Engine;

/// <summary>
/// The engine log. Entries below <see cref="FilterLevel"/> are dropped; the rest go to every sink.
/// Rich-text colour tags in messages are passed through unchanged.
/// </summary>
public static class EngineLog
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock SinksLock = new();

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
