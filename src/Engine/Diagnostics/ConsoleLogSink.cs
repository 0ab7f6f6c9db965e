namespace Engine;

/// <summary>
/// Writes information to standard output and warnings, errors and exceptions to standard error.
/// Messages, colour tags included, are written unchanged. Thread-safe.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _error;
    private readonly Lock _writeLock = new();

    /// <summary>Writes to the console streams current at each entry.</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Writes to the given writers instead of the console.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _output = output;
        _error = error;
    }

    public void Write(LogLevel level, string message)
    {
        // The engine log's own way out to the console.
#pragma warning disable RS0030
        var writer = level == LogLevel.Information ? _output ?? Console.Out : _error ?? Console.Error;
#pragma warning restore RS0030
        lock (_writeLock)
        {
            writer.WriteLine(LogEntryFormat.Format(level, message));
            writer.Flush();
        }
    }
}
