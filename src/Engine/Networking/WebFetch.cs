namespace Engine;

/// <summary>
/// A GET whose body is read by the caller's own code on the transfer's thread, startable from any thread and never
/// touching the frame: for downloads that put their body on disk and need nothing of it on the main thread. It shares
/// the web requests' connections, plain-http policy and error texts.
/// </summary>
public static class WebFetch
{
    private const int FirstErrorStatus = 400;

    /// <summary>
    /// Sends the request with <paramref name="headers"/> and hands the body of a successful response (status below 400)
    /// to <paramref name="readBody"/>; an error page is dropped unread. Never throws for the transfer's own failures:
    /// they come back as the result, a cancellation as <see cref="WebRequestErrors.Aborted"/>.
    /// </summary>
    /// <exception cref="ArgumentException">A header that is not a request header.</exception>
    public static async Task<WebFetchResult> GetAsync(string url, IReadOnlyDictionary<string, string> headers,
        Func<Stream, CancellationToken, Task> readBody, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(headers);
        ArgumentNullException.ThrowIfNull(readBody);
        if (WebTransport.Refuse(url, allowFile: false, out var uri) is { } refusal)
            return new WebFetchResult(WebRequestResult.ConnectionError, 0, refusal);
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var (name, value) in headers)
            if (!message.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"'{name}' is not a request header.", nameof(headers));
        long status = 0;
        try
        {
            using var response = await WebTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            if (status >= FirstErrorStatus)
                return new WebFetchResult(WebRequestResult.ProtocolError, status, WebRequestErrors.Protocol(status, response.ReasonPhrase));
            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false)) await readBody(body, token).ConfigureAwait(false);
            return new WebFetchResult(WebRequestResult.Success, status, null);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new WebFetchResult(WebRequestResult.ConnectionError, status, WebRequestErrors.Aborted);
        }
        catch (Exception exception)
        {
            var (result, error) = WebRequestFailure.Classify(exception, url);
            return new WebFetchResult(result, status, error);
        }
    }
}
