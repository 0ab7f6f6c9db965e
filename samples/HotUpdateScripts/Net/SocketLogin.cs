using Google.Protobuf;
using HotUpdateScripts.Protos;
using Kestrel;

namespace HotUpdateScripts.Net;

/// <summary>
/// The login over the game-server socket: the request's message and the profile its answer carries, both the
/// protobuf messages of Protos/login.proto, which the development server compiles too.
/// </summary>
public static class SocketLogin
{
    /// <summary>The route of the login request.</summary>
    public const string Route = "user.login";

    /// <summary>The login request's message for the channel account <paramref name="userId"/>.</summary>
    public static byte[] Request(string userId) => new LoginRequest { UserId = userId }.ToByteArray();

    /// <summary>The profile in the login's answer; null when the login failed or the answer does not read.</summary>
    public static LoginProfile? ReadProfile(byte[]? answer)
    {
        if (answer is null) return null;
        try
        {
            return LoginProfile.Parser.ParseFrom(answer);
        }
        catch (InvalidProtocolBufferException exception)
        {
            Log.PrintWarning($"The login answer does not read: {exception.Message}");
            return null;
        }
    }
}
