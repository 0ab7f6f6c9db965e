namespace Engine;

/// <summary>A destination of engine log entries. Called on whatever thread logged; implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
