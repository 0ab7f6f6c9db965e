using Engine;

namespace Kestrel.HotFix.Host.Redirections;

/// <summary>
/// What hot-fix code's logging does: the message, then a header and the hot-fix stack trace (with files and lines when
/// the symbols were loaded). Thread-safe as the logs are.
/// </summary>
public static class LogRedirections
{
    /// <summary>The header between a message and the hot-fix stack trace.</summary>
    public const string StackTraceHeader = "\n\n==========ScriptRuntime StackTrace==========\n";

    /// <summary>The engine's information log, with the stack trace.</summary>
    public static void Log(string? message) => EngineLog.Log(message + Trace());

    /// <summary>The engine's warning log, with the stack trace.</summary>
    public static void LogWarning(string? message) => EngineLog.LogWarning(message + Trace());

    /// <summary>The engine's error log, with the stack trace.</summary>
    public static void LogError(string? message) => EngineLog.LogError(message + Trace());

    /// <summary>The framework's information log, with the stack trace.</summary>
    public static void Print(object? message) => Kestrel.Log.Print(message + Trace());

    /// <summary>The framework's warning log, with the stack trace.</summary>
    public static void PrintWarning(object? message) => Kestrel.Log.PrintWarning(message + Trace());

    /// <summary>The framework's error log, with the stack trace.</summary>
    public static void PrintError(object? message) => Kestrel.Log.PrintError(message + Trace());

    private static string Trace() => StackTraceHeader + (LoadScriptRuntime.Appdomain?.GetStackTrace() ?? "");
}
