using Engine;

namespace Kestrel;

/// <summary>
/// The framework's log: prefixes each message with the framework's tag and writes it to the engine log.
/// Thread-safe as the engine log is; a null message writes the prefix alone.
/// </summary>
public static class Log
{
    /// <summary>Prefix of information entries.</summary>
    internal const string InfoPrefix = "[Kestrel] ";

    /// <summary>Prefix of warning entries; the colour tag is the engine log's rich-text markup.</summary>
    internal const string WarningPrefix = "<color=#ffa673>[Kestrel Warnning]</color> ";

    /// <summary>Prefix of error entries; the colour tag is the engine log's rich-text markup.</summary>
    internal const string ErrorPrefix = "<color=#db4259>[Kestrel Error]</color> ";

    /// <summary>Writes the message's text to the engine's information log.</summary>
    public static void Print(object? message) => EngineLog.Log(InfoPrefix + message);

    /// <summary>Writes the message's text to the engine's warning log.</summary>
    public static void PrintWarning(object? message) => EngineLog.LogWarning(WarningPrefix + message);

    /// <summary>Writes the message's text to the engine's error log.</summary>
    public static void PrintError(object? message) => EngineLog.LogError(ErrorPrefix + message);
}
