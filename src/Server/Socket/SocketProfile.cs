namespace Server.Socket;

/// <summary>The profile <c>user.login</c> answers, as JSON.</summary>
internal sealed record SocketProfile(string UserId, string Nickname, int Level);
