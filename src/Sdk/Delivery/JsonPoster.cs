using System.Net;
using System.Text;

namespace Sdk.Delivery;

/// <summary>
/// Posts JSON bodies to a receiver and sorts the answer into a <see cref="DeliveryOutcome"/>. Never throws for network
/// faults; the reason of a failure is kept for the uploader's log. Thread-safe; owns its HTTP client.
/// </summary>
public sealed class JsonPoster : IDisposable
{
    /// <summary>How long one upload may take before it counts as failed.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _http;

    /// <summary>A poster on its own HTTP client; <paramref name="handler"/> replaces the default one when given.</summary>
    public JsonPoster(HttpMessageHandler? handler = null)
    {
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = RequestTimeout;
    }

    /// <summary>Posts <paramref name="json"/> to <paramref name="address"/>; the outcome and, unless delivered, why.</summary>
    public async Task<(DeliveryOutcome Outcome, string Reason)> PostAsync(Uri address, string json, CancellationToken cancellationToken)
    {
        try
        {
            using var content = new StringContent(json, Encoding.UTF8, "application/json");
            using var response = await _http.PostAsync(address, content, cancellationToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var reason = $"HTTP {status} {response.ReasonPhrase}";
            if (response.IsSuccessStatusCode) return (DeliveryOutcome.Delivered, "");
            return IsPermanent(response.StatusCode) ? (DeliveryOutcome.Refused, reason) : (DeliveryOutcome.Failed, reason);
        }
        catch (HttpRequestException exception)
        {
            return (DeliveryOutcome.Failed, exception.Message);
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return (DeliveryOutcome.Failed, $"no answer within {RequestTimeout.TotalSeconds} s");
        }
    }

    public void Dispose() => _http.Dispose();

    // A client error means the receiver will never take this body; time-outs and throttling pass.
    private static bool IsPermanent(HttpStatusCode status) =>
        (int)status is >= 400 and < 500 && status is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests);
}
