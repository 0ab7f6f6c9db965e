namespace Sdk.Tether.Web;

/// <summary>The end of a web-socket connection: the close code (1006 when it broke off without one) and the reason.</summary>
public sealed class WebSocketCloseEventArgs(int code, string reason) : EventArgs
{
    /// <summary>The code a connection gets that ended without a close handshake.</summary>
    public const int Abnormal = 1006;

    public int Code { get; } = code;

    public string Reason { get; } = reason;

    /// <summary>True when the connection ended with a close handshake.</summary>
    public bool WasClean => Code != Abnormal;
}
