namespace Testing;

/// <summary>What the <see cref="FaultProxy"/> does to one request. The body faults act at the middle of the body.</summary>
public enum ProxyFault
{
    /// <summary>Passes the request and the reply through unchanged.</summary>
    None,

    /// <summary>A well-formed reply with only the first half of the body (its length says so).</summary>
    TruncatedBody,

    /// <summary>The whole body with its middle byte inverted.</summary>
    CorruptedByte,

    /// <summary>Sends the first half of the body, then nothing more until the client gives up.</summary>
    Stall,

    /// <summary>HTTP 500 without asking the server.</summary>
    ServerError,

    /// <summary>HTTP 503 without asking the server: busy for now, as a failing CDN answers.</summary>
    ServiceUnavailable,

    /// <summary>Sends the first half of the body under the full length, then closes the connection.</summary>
    KilledConnection,

    /// <summary>Drops the Range header, so the server answers with the whole file.</summary>
    IgnoreRange,
}
