namespace Sdk.Tether.Web;

/// <summary>One whole message the web-socket server sent: text or bytes.</summary>
public sealed class MessageEventArgs(bool isText, byte[] rawData) : EventArgs
{
    /// <summary>True for a text message, false for a binary one.</summary>
    public bool IsText { get; } = isText;

    /// <summary>True for a binary message.</summary>
    public bool IsBinary => !IsText;

    /// <summary>The message's bytes (UTF-8 for a text message).</summary>
    public byte[] RawData { get; } = rawData;

    /// <summary>The message as text (a binary message decoded as UTF-8).</summary>
    public string Data => System.Text.Encoding.UTF8.GetString(RawData);
}
