using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// The one HTTP client all web requests share, so connections are pooled. Certificates are validated the platform's
/// way; every new connection passes the plain-http policy, which also covers redirects.
/// </summary>
internal static class WebTransport
{
    public static HttpClient Client { get; } = CreateClient();

    /// <summary>
    /// Why <paramref name="url"/> may not be contacted (one of <see cref="WebRequestErrors"/>), or null with its parsed
    /// address: http only as the plain-http policy allows, file addresses only when <paramref name="allowFile"/>.
    /// </summary>
    public static string? Refuse(string url, bool allowFile, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return WebRequestErrors.MalformedUrl;
        if (uri.IsFile) return allowFile ? null : WebRequestErrors.UnsupportedProtocol;
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme != Uri.UriSchemeHttp) return WebRequestErrors.UnsupportedProtocol;
        return PlainHttpAllowed(uri, WebRequest.AllowPlainHttp) ? null : WebRequestErrors.InsecureConnection;
    }

    /// <summary>Whether the policy lets plain http reach this address; decided on the name alone, nothing is resolved.</summary>
    public static bool PlainHttpAllowed(Uri uri, PlainHttpPolicy policy) => policy switch
    {
        PlainHttpPolicy.Always => true,
        PlainHttpPolicy.LoopbackOnly => IsLoopbackName(uri.IdnHost),
        _ => false,
    };

    private static bool IsLoopbackName(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            UseCookies = false,
            // Body bytes must arrive as sent, so downloaded counts and Range offsets stay exact.
            AutomaticDecompression = DecompressionMethods.None,
            ConnectCallback = ConnectAsync,
        };
        // Time-outs are the requests' own, measured on the engine clock.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        // A redirect reuses the request message with its new address, so this check sees every hop.
        var uri = context.InitialRequestMessage.RequestUri!;
        if (uri.Scheme == Uri.UriSchemeHttp && !PlainHttpAllowed(uri, WebRequest.AllowPlainHttp))
            throw new InsecureConnectionException(uri);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
