using Kestrel;

namespace Server.Hosting;

/// <summary>Writes one category of the web host's log through the framework log, warnings and above only.</summary>
internal sealed class EngineLogLogger(string category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        // The host's messages may quote what a request sent (a header, a path).
        var text = $"{category}: {LogValue.Escape(formatter(state, exception))}";
        if (exception is not null) text += Environment.NewLine + exception;
        if (logLevel == LogLevel.Warning) Kestrel.Log.PrintWarning(text);
        else Kestrel.Log.PrintError(text);
    }
}
