using Engine;

namespace Testing;

/// <summary>Records what reaches the engine log while it lives, with every level passing; restores the filter.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly LogLevel _previousFilter = EngineLog.FilterLevel;
    private readonly List<(LogLevel Level, string Text)> _entries = [];
    private readonly Lock _lock = new();

    public LogRecorder()
    {
        EngineLog.FilterLevel = LogLevel.Information;
        EngineLog.MessageLogged += OnLogged;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get { lock (_lock) return [.. _entries]; }
    }

    public IReadOnlyList<string> Errors => [.. Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLogged;
        EngineLog.FilterLevel = _previousFilter;
    }

    // Servers log from their own threads.
    private void OnLogged(LogLevel level, string text)
    {
        lock (_lock) _entries.Add((level, text));
    }
}
