using System.Net;

namespace Server.Content;

/// <summary>Settings of the development content server. Immutable (change with `with`); checked when it starts.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The content server's port in development.</summary>
    public const int DefaultPort = 7888;

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The folder served under <see cref="ContentServer.RoutePrefix"/>: it holds the platform folders.</summary>
    public string Root { get; init; } = "";

    /// <summary>Answers every request with the whole file, as a server without Range support does (for tests).</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Sends bodies no faster than this many bytes per second; 0 sends them as fast as it can. For watching the
    /// download progress and for tests that stop a download half-way.</summary>
    public int BytesPerSecond { get; init; }

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting and its value when one is unusable.</summary>
    public void Validate()
    {
        if (Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentException($"The content server's port must be 0 to {IPEndPoint.MaxPort}, not {Port}.");
        if (BytesPerSecond < 0)
            throw new ArgumentException($"The content server's bytes per second must be 0 or more, not {BytesPerSecond}.");
        if (string.IsNullOrWhiteSpace(Root) || !Directory.Exists(Root))
            throw new ArgumentException($"The content server's folder '{Root}' does not exist.");
    }
}
