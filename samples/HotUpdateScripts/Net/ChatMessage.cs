namespace HotUpdateScripts.Net;

/// <summary>A chat push: who said it (a channel account id, or "guest") and what.</summary>
public sealed class ChatMessage
{
    /// <summary>The route the server pushes chat messages on.</summary>
    public const string Route = "chat.message";

    /// <summary>The route of the notification that says something in the chat.</summary>
    public const string SendRoute = "chat.send";

    public string from = "";
    public string text = "";
}
