namespace Sdk.Mishap;

/// <summary>Severity of a log line as the crash reporter sees it, lowest first.</summary>
public enum MishapLogSeverity
{
    /// <summary>A plain line.</summary>
    Log = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Exception = 4,
}
