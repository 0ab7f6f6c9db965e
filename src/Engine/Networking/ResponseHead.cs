using System.Net.Http.Headers;

namespace Engine;

/// <summary>Status line and headers of a response, copied off the response so the main thread can read them.</summary>
internal sealed record ResponseHead(long StatusCode, string? ReasonPhrase, IReadOnlyDictionary<string, string> Headers, long? ContentLength)
{
    /// <summary>The head a local file read reports: 200 and the file length.</summary>
    public static ResponseHead ForFile(long length) =>
        new(200, "OK", new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, length);

    public static ResponseHead From(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Copy(response.Headers, headers);
        Copy(response.Content.Headers, headers);
        return new ResponseHead((long)response.StatusCode, response.ReasonPhrase, headers, response.Content.Headers.ContentLength);
    }

    private static void Copy(HttpHeaders from, Dictionary<string, string> to)
    {
        foreach (var (name, values) in from.NonValidated) to[name] = string.Join(", ", values);
    }
}
