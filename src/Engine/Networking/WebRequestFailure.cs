/*
 * Maps an exception from a background transfer to a ConnectionError result and a fixed text.
 * WebRequest.TransferAsync queues the pair as a failure event for the main thread; cancellation by
 * the request's own token is caught before it gets here. Inner exceptions are searched first, then
 * the outer exception decides.
 */
using System.Security.Authentication;

namespace Engine;

/// <summary>Turns what a transfer threw into the result and error text the request reports.</summary>
internal static class WebRequestFailure
{
    public static (WebRequestResult Result, string Error) Classify(Exception exception, string url)
    {
        // The refusal may arrive wrapped in another exception, so the whole chain is searched
        // before the outer type can pick a more general text.
        for (var inner = exception; inner is not null; inner = inner.InnerException)
            if (inner is InsecureConnectionException) return Connection(WebRequestErrors.InsecureConnection);

        switch (exception)
        {
            case HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError }:
                return Connection(WebRequestErrors.CannotResolve);
            case HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError }:
                return Connection(WebRequestErrors.CannotConnect);
            case HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError }:
            case HttpRequestException { InnerException: AuthenticationException }:
                return Connection(WebRequestErrors.SecureConnectionFailed);
            case HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse }:
            case HttpIOException:
                return Connection(WebRequestErrors.ReceiveFailed);
            // Local files: a missing or unreadable file is as good as an unreachable host.
            case FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException:
                return Connection(WebRequestErrors.CannotConnect);
            // Takes the remaining I/O errors; HttpIOException and the missing-file types derive
            // from IOException, so their cases must stay above.
            case IOException:
                return Connection(WebRequestErrors.ReceiveFailed);
            default:
                // Logged because the reported text says nothing about the cause.
                EngineLog.LogError($"Web request to '{url}' failed unexpectedly: {exception}");
                return Connection(WebRequestErrors.Unknown);
        }
    }

    private static (WebRequestResult, string) Connection(string error) => (WebRequestResult.ConnectionError, error);
}
