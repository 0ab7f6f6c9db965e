namespace Engine;

/// <summary>
/// A GET whose body is read by the caller's own code on the transfer's thread, startable from any thread and never
/// touching the frame: for downloads that put their body on disk and need nothing of it on the main thread. It shares
/// the web requests' plain-http policy and error texts, and keeps blocking connections of its own.
/// </summary>
public static class WebFetch
{
    private const int FirstErrorStatus = 400;

    /// <summary>
    /// Sends the request with <paramref name="headers"/> and hands the body of a successful response (status below 400)
    /// to <paramref name="readBody"/>; an error page is dropped unread. Never throws for the transfer's own failures:
    /// they come back as the result, a cancellation as <see cref="WebRequestErrors.Aborted"/>. Reads block on the
    /// caller's thread, which it holds for the whole transfer: no thread-pool hand-offs per block, for callers that own
    /// a thread for their transfers. A cancellation closes the body, which breaks off a read that is waiting.
    /// </summary>
    /// <exception cref="ArgumentException">A header that is not a request header.</exception>
    public static WebFetchResult Get(string url, IReadOnlyDictionary<string, string> headers,
        Action<Stream, CancellationToken> readBody, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(readBody);
        if (Prepare(url, headers) is not { } message) return Refused(url);
        using (message)
        {
            long status = 0;
            try
            {
                using var response = WebTransport.BlockingClient.Send(message, HttpCompletionOption.ResponseHeadersRead, token);
                status = (long)response.StatusCode;
                if (status >= FirstErrorStatus) return Refused(response);
                using var body = response.Content.ReadAsStream(token);
                using (token.Register(static stream => ((Stream)stream!).Dispose(), body)) readBody(body, token);
                token.ThrowIfCancellationRequested();
                return new WebFetchResult(WebRequestResult.Success, status, null);
            }
            catch (Exception exception)
            {
                return Failed(exception, url, status, token);
            }
        }
    }

    /// <summary>The request message, or null when the address may not be fetched.</summary>
    private static HttpRequestMessage? Prepare(string url, IReadOnlyDictionary<string, string> headers)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(headers);
        if (WebTransport.Refuse(url, allowFile: false, out var uri) is not null) return null;
        var message = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Dispose();
            throw new ArgumentException($"'{name}' is not a request header.", nameof(headers));
        }
        return message;
    }

    private static WebFetchResult Refused(string url) =>
        new(WebRequestResult.ConnectionError, 0, WebTransport.Refuse(url, allowFile: false, out _));

    private static WebFetchResult Refused(HttpResponseMessage response)
    {
        var status = (long)response.StatusCode;
        return new WebFetchResult(WebRequestResult.ProtocolError, status, WebRequestErrors.Protocol(status, response.ReasonPhrase));
    }

    private static WebFetchResult Failed(Exception exception, string url, long status, CancellationToken token)
    {
        // Whatever a cancelled transfer throws (a closed body, say), it was stopped, not broken.
        if (token.IsCancellationRequested) return new WebFetchResult(WebRequestResult.ConnectionError, status, WebRequestErrors.Aborted);
        var (result, error) = WebRequestFailure.Classify(exception, url);
        return new WebFetchResult(result, status, error);
    }
}
