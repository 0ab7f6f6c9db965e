using System.Text;

namespace HotUpdateScripts.Net;

/// <summary>
/// The login over the game-server socket: the request's message and the profile its answer carries. The only place
/// that knows how the two are encoded, so a change of the route's message format is a change of this file.
/// </summary>
public static class SocketLogin
{
    /// <summary>The route of the login request.</summary>
    public const string Route = "user.login";

    /// <summary>The login request's message for the channel account <paramref name="userId"/>.</summary>
    public static byte[] Request(string userId) => Encoding.UTF8.GetBytes(userId);

    /// <summary>The profile in the login's answer; null when the login failed or the answer does not read.</summary>
    public static SocketProfile? ReadProfile(byte[]? answer) => JsonBody.Read<SocketProfile>(answer, "login answer");
}
