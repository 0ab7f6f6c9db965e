namespace Server.Socket;

/// <summary>A chat push, as JSON.</summary>
internal sealed record SocketChatMessage(string From, string Text);
