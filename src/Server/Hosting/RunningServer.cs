using Server.Faults;

namespace Server.Hosting;

/// <summary>A development server running in this process until disposed. Disposing stops it and ends stalled
/// requests; it is safe to dispose twice.</summary>
public sealed class RunningServer(WebApplication app, int port, FaultSwitch faults) : IAsyncDisposable
{
    private int _disposed;

    /// <summary>The port on 127.0.0.1 the server answers on.</summary>
    public int Port { get; } = port;

    /// <summary>Base address the server answers on, such as "http://127.0.0.1:16000", without a trailing slash: a
    /// route is appended to it unchanged, as to the build's game-server address.</summary>
    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>The server's test switch for failing or stalling the next requests.</summary>
    public FaultSwitch Faults { get; } = faults;

    /// <summary>Stops the server; requests in flight are given a short grace period.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
