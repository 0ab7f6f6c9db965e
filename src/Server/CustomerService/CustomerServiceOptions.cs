using System.Net;
using Kestrel.Settings;

namespace Server.CustomerService;

/// <summary>Settings of the development customer-service chat page. Immutable (change with `with`); checked when the
/// server starts.</summary>
public sealed record CustomerServiceOptions
{
    /// <summary>The port of the build's default customer-service address.</summary>
    public static readonly int DefaultPort = new Uri(BuildSettings.DefaultCustomerServiceAddress).Port;

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The customer-service account the page serves; other accounts are greeted as unknown.</summary>
    public string AccountId { get; init; } = BuildSettings.DefaultCustomerServiceAccountId;

    /// <summary>Options that answer the given build: its chat port and account. The address must be a loopback
    /// address, because the development server listens only on 127.0.0.1.</summary>
    public static CustomerServiceOptions ForBuild(BuildSettings build)
    {
        var address = new Uri(build.CustomerServiceAddress);
        if (!address.IsLoopback)
            throw new ArgumentException(
                $"The development chat page listens on 127.0.0.1 only; the build's address is '{build.CustomerServiceAddress}'.",
                nameof(build));
        return new CustomerServiceOptions { Port = address.Port, AccountId = build.CustomerServiceAccountId };
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting and its value when one is unusable.</summary>
    public void Validate()
    {
        if (Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentException($"The chat page's port must be 0 to {IPEndPoint.MaxPort}, not {Port}.");
        if (string.IsNullOrEmpty(AccountId)) throw new ArgumentException("The chat page needs a customer-service account id.");
    }
}
