namespace Engine;

/// <summary>Raised when a connection would carry plain http to a host that <see cref="WebRequest.AllowPlainHttp"/> forbids.</summary>
internal sealed class InsecureConnectionException(Uri uri)
    : Exception($"Plain http to '{uri.Host}' is not allowed by the plain-http policy.");
