namespace Engine;

/// <summary>How a web request ended, or <see cref="InProgress"/> while it runs.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No usable response: the host could not be reached, the transfer broke, timed out or was aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more; the body was still delivered.</summary>
    ProtocolError,

    /// <summary>The download handler failed to process the body; its <see cref="DownloadHandler.Error"/> says why.</summary>
    DataProcessingError,
}
