namespace Engine;

/// <summary>Severity of an engine log entry, lowest first; the filter passes entries at or above its level.</summary>
public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
