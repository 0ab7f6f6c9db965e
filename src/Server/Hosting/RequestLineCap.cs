using System.Globalization;

namespace Server.Hosting;

/// <summary>
/// Keeps a server's one line per request from filling its log over a long run: the first
/// <see cref="LoggedOneByOne"/> requests get their line each, later ones one line in <see cref="SampleEvery"/>, with
/// the number of requests so far. Thread-safe.
/// </summary>
internal sealed class RequestLineCap
{
    /// <summary>Enough to follow a development session request by request.</summary>
    public const int LoggedOneByOne = 1000;

    /// <summary>A load test's million requests then add a thousand lines, not a million.</summary>
    public const int SampleEvery = 1000;

    private long _requests;

    /// <summary>What to log for the next request, whose own line is <paramref name="line"/>; null for nothing.</summary>
    public string? Next(string line)
    {
        var request = Interlocked.Increment(ref _requests);
        if (request < LoggedOneByOne) return line;
        if (request == LoggedOneByOne) return $"{line} (later requests are logged one in {SampleEvery})";
        return request % SampleEvery == 0 ? $"{line} (request {request.ToString(CultureInfo.InvariantCulture)})" : null;
    }
}
