using System.Net;

namespace Engine;

/// <summary>The plain-connection rule of <see cref="PlainHttpPolicy"/>, shared by every client that can go unencrypted.</summary>
public static class PlainHttpPolicyExtensions
{
    /// <summary>Whether the policy lets an unencrypted connection reach <paramref name="host"/>; decided on the name
    /// alone, nothing is resolved.</summary>
    public static bool AllowsPlain(this PlainHttpPolicy policy, string host) => policy switch
    {
        PlainHttpPolicy.Always => true,
        PlainHttpPolicy.LoopbackOnly => IsLoopbackName(host),
        _ => false,
    };

    private static bool IsLoopbackName(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));
}
