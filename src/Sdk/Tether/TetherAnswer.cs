namespace Sdk.Tether;

/// <summary>What became of a request: the server's answer, or why there is none.</summary>
/// <param name="Body">The answer's message; null when the request failed.</param>
/// <param name="Error">Why the request failed (a server status, the connection closing, the time-out); null on success.</param>
public sealed record TetherAnswer(byte[]? Body, string? Error)
{
    /// <summary>True when the server answered with status 0.</summary>
    public bool Succeeded => Error is null;

    internal static TetherAnswer Failed(string error) => new(null, error);
}
