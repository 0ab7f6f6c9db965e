namespace Server.Faults;

/// <summary>What an injected fault does to one request.</summary>
internal enum FaultKind
{
    /// <summary>The request is served normally.</summary>
    None,

    /// <summary>The request is answered with HTTP 500.</summary>
    Fail,

    /// <summary>The request is never answered; it ends when the client gives up or the server stops.</summary>
    Stall,
}
