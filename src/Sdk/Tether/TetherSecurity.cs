namespace Sdk.Tether;

/// <summary>How the socket client protects its connection.</summary>
public enum TetherSecurity
{
    /// <summary>TLS with the server's certificate validated against the host name.</summary>
    Tls,

    /// <summary>Plain TCP: only where the plain-connection policy allows the host (loopback in development mode).</summary>
    Plain,
}
