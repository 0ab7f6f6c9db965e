using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// The one HTTP client all web requests share, so connections are pooled. Certificates are validated the platform's
/// way; every new connection passes the plain-http policy, which also covers redirects.
/// </summary>
internal static class WebTransport
{
    private const int DefaultDrainBytes = 1024 * 1024;

    public static HttpClient Client { get; } = CreateClient(ConnectAsync, DefaultDrainBytes);

    /// <summary>
    /// A client for blocking transfers (<see cref="WebFetch.Get"/>), with connections of its own: their sockets are
    /// connected without the async engine, so they stay in blocking mode and a read is one system call on the
    /// caller's thread, where a socket the async engine has taken would wake and spin other threads for each block.
    /// </summary>
    public static HttpClient BlockingClient { get; } = CreateClient(Connect, drainBytes: 0);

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
    public static bool PlainHttpAllowed(Uri uri, PlainHttpPolicy policy) => policy.AllowsPlain(uri.IdnHost);

    /// <param name="connect">Opens the connections' sockets.</param>
    /// <param name="drainBytes">
    /// How much of a body left unread is read off when it is closed, to keep its connection. A blocking transfer is
    /// broken off by closing its body from another thread while it reads, which must close the connection: a drain
    /// would read on beside it and take some of the bytes it is waiting for.
    /// </param>
    private static HttpClient CreateClient(Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>> connect, int drainBytes)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            UseCookies = false,
            // Body bytes must arrive as sent, so downloaded counts and Range offsets stay exact.
            AutomaticDecompression = DecompressionMethods.None,
            ConnectCallback = connect,
            MaxResponseDrainSize = drainBytes,
        };
        // Time-outs are the requests' own, measured on the engine clock.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var socket = NewSocket(context);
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

    private static ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var socket = NewSocket(context);
        try
        {
            // Closing the socket is what breaks off a blocking connect.
            using (token.Register(static s => ((Socket)s!).Dispose(), socket)) socket.Connect(context.DnsEndPoint);
            token.ThrowIfCancellationRequested();
            return ValueTask.FromResult<Stream>(new NetworkStream(socket, ownsSocket: true));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static Socket NewSocket(SocketsHttpConnectionContext context)
    {
        // A redirect reuses the request message with its new address, so this check sees every hop.
        var uri = context.InitialRequestMessage.RequestUri!;
        if (uri.Scheme == Uri.UriSchemeHttp && !PlainHttpAllowed(uri, WebRequest.AllowPlainHttp))
            throw new InsecureConnectionException(uri);
        return new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    }
}
