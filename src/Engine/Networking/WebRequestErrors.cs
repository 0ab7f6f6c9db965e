namespace Engine;

/// <summary>The error texts a web request reports in <see cref="WebRequest.Error"/>.</summary>
public static class WebRequestErrors
{
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string Timeout = "Request timeout";
    public const string Aborted = "Request aborted";
    public const string InsecureConnection = "Insecure connection not allowed";
    public const string SecureConnectionFailed = "Unable to complete SSL connection";
    public const string MalformedUrl = "Malformed URL";
    public const string UnsupportedProtocol = "Unsupported Protocol";
    public const string ReceiveFailed = "Failed to receive data";
    public const string DataProcessing = "Data processing error, see Download Handler error";
    public const string Unknown = "Unknown Error";

    /// <summary>The text of a response with an error status, for example "HTTP/1.1 404 Not Found".</summary>
    public static string Protocol(long statusCode, string? reasonPhrase) =>
        string.IsNullOrEmpty(reasonPhrase) ? $"HTTP/1.1 {statusCode}" : $"HTTP/1.1 {statusCode} {reasonPhrase}";
}
