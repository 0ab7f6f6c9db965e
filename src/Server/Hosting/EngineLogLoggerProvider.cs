namespace Server.Hosting;

/// <summary>Sends the web host's own warnings and errors to the engine log, so they appear in the player's log when
/// the server runs in-process.</summary>
internal sealed class EngineLogLoggerProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogLogger(categoryName);

    public void Dispose()
    {
    }
}
