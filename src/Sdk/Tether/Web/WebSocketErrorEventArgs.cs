namespace Sdk.Tether.Web;

/// <summary>Why the web-socket connection failed, for the log and the game.</summary>
public sealed class WebSocketErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
