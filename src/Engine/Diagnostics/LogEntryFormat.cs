namespace Engine;

/// <summary>The text line of a log entry: information as it stands, other levels behind a level tag.</summary>
internal static class LogEntryFormat
{
    public static string Format(LogLevel level, string message) =>
        level == LogLevel.Information ? message : $"[{level}] {message}";
}
