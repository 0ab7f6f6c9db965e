using System.Net;
using Kestrel.Settings;

namespace Server.IdentityCheck;

/// <summary>Settings of the development ID-card check. Immutable (change with `with`); checked when the server
/// starts. Its text form leaves the secret out.</summary>
public sealed record IdentityCheckOptions
{
    /// <summary>The port of the build's default ID-card service address.</summary>
    public static readonly int DefaultPort = new Uri(BuildSettings.DefaultIdCardServiceAddress).Port;

    /// <summary>How far a request's time stamp may lie from the server's clock, either way.</summary>
    public static readonly TimeSpan DefaultMaxClockSkew = TimeSpan.FromMinutes(5);

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The one service account the server knows.</summary>
    public string AppId { get; init; } = BuildSettings.DefaultIdCardAppId;

    /// <summary>The account's secret, which requests are signed with; never logged.</summary>
    public string AppSecret { get; init; } = BuildSettings.DefaultIdCardAppSecret;

    /// <summary>How far a time stamp may lie from <see cref="Clock"/> before the request is refused as stale.</summary>
    public TimeSpan MaxClockSkew { get; init; } = DefaultMaxClockSkew;

    /// <summary>The server's clock; tests fix it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Options that answer the given build: its service port and account. The address must be a loopback
    /// address, because the development server listens only on 127.0.0.1.</summary>
    public static IdentityCheckOptions ForBuild(BuildSettings build)
    {
        var address = new Uri(build.IdCardServiceAddress);
        if (!address.IsLoopback)
            throw new ArgumentException(
                $"The development ID-card check listens on 127.0.0.1 only; the build's address is '{build.IdCardServiceAddress}'.",
                nameof(build));
        return new IdentityCheckOptions { Port = address.Port, AppId = build.IdCardAppId, AppSecret = build.IdCardAppSecret };
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting when one is unusable; the secret's value is
    /// never part of the message.</summary>
    public void Validate()
    {
        if (Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentException($"The ID-card check's port must be 0 to {IPEndPoint.MaxPort}, not {Port}.");
        if (string.IsNullOrEmpty(AppId)) throw new ArgumentException("The ID-card check needs an application id.");
        if (string.IsNullOrEmpty(AppSecret)) throw new ArgumentException("The ID-card check needs an application secret.");
        if (MaxClockSkew <= TimeSpan.Zero)
            throw new ArgumentException($"The ID-card check's clock skew must be positive, not {MaxClockSkew}.");
        ArgumentNullException.ThrowIfNull(Clock);
    }

    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append(System.Globalization.CultureInfo.InvariantCulture, $"Port = {Port}, AppId = {AppId}, MaxClockSkew = {MaxClockSkew}");
        return true;
    }
}
