using System.Net;
using Engine;
using Kestrel.Settings;

namespace Server.Receivers;

/// <summary>Settings of a development receiver. Immutable (change with `with`); checked when it starts.</summary>
public sealed record ReceiverOptions
{
    /// <summary>The receiver this configures.</summary>
    public required ReceiverKind Kind { get; init; }

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public required int Port { get; init; }

    /// <summary>SQLite file the receiver stores into; created when missing.</summary>
    public required string DatabaseFile { get; init; }

    /// <summary>The defaults of <paramref name="kind"/>: the build's default port, and a database in the persistent
    /// data folder.</summary>
    public static ReceiverOptions DefaultsFor(ReceiverKind kind) => new()
    {
        Kind = kind,
        Port = new Uri(kind == ReceiverKind.Analytics
            ? BuildSettings.DefaultInsightReceiverAddress
            : BuildSettings.DefaultMishapReceiverAddress).Port,
        DatabaseFile = Path.Combine(Application.PersistentDataPath, "receivers", kind == ReceiverKind.Analytics ? "analytics.db" : "crashes.db"),
    };

    /// <summary>Options that answer the given build's receiver address, which must be on loopback.</summary>
    public static ReceiverOptions ForBuild(ReceiverKind kind, BuildSettings build)
    {
        var text = kind == ReceiverKind.Analytics ? build.InsightReceiverAddress : build.MishapReceiverAddress;
        var address = new Uri(text);
        if (!address.IsLoopback)
            throw new ArgumentException($"The development receivers listen on 127.0.0.1 only; the build's {kind} address is '{text}'.", nameof(build));
        return DefaultsFor(kind) with { Port = address.Port };
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting and its value when one is unusable.</summary>
    public void Validate()
    {
        if (Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentException($"The {Kind} receiver's port must be 0 to {IPEndPoint.MaxPort}, not {Port}.");
        if (string.IsNullOrWhiteSpace(DatabaseFile))
            throw new ArgumentException($"The {Kind} receiver needs a database file.");
    }
}
