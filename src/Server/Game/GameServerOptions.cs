using System.Net;
using System.Security.Cryptography;
using System.Text;
using Kestrel.Settings;

namespace Server.Game;

/// <summary>Settings of the development game server. Immutable (change with `with`); checked when the server starts.</summary>
public sealed record GameServerOptions
{
    /// <summary>The port of the build's default game-server address.</summary>
    public static readonly int DefaultPort = new Uri(BuildSettings.DefaultGameServerAddress).Port;

    /// <summary>The sample server-info file shipped next to the executable.</summary>
    public static readonly string DefaultServerInfoFile =
        Path.Combine(AppContext.BaseDirectory, "DevServers", "server-info.json");

    /// <summary>Port on 127.0.0.1; 0 picks a free one (see <see cref="Hosting.RunningServer.Port"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>JSON file holding the server-info reply (status, notices, ids, lowest app version); re-read when it
    /// changes.</summary>
    public string ServerInfoFile { get; init; } = DefaultServerInfoFile;

    /// <summary>Key that clients encrypt their commands with; must match the build's command key.</summary>
    public string CommandKey { get; init; } = BuildSettings.DefaultCommandKey;

    /// <summary>Options that answer the given build: its game-server port and command key. The address must be a
    /// loopback address, because the development server listens only on 127.0.0.1.</summary>
    public static GameServerOptions ForBuild(BuildSettings build)
    {
        var address = new Uri(build.GameServerAddress);
        if (!address.IsLoopback)
            throw new ArgumentException(
                $"The development game server listens on 127.0.0.1 only; the build's address is '{build.GameServerAddress}'.",
                nameof(build));
        return new GameServerOptions { Port = address.Port, CommandKey = build.CommandKey };
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting and its value when one is unusable.</summary>
    public void Validate()
    {
        if (Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentException($"The game server's port must be 0 to {IPEndPoint.MaxPort}, not {Port}.");
        var keyBytes = Encoding.UTF8.GetByteCount(CommandKey ?? "");
        using var aes = Aes.Create();
        if (!aes.ValidKeySize(keyBytes * 8))
            throw new ArgumentException($"The command key must be 16, 24 or 32 bytes of UTF-8, not {keyBytes} bytes.");
        if (string.IsNullOrWhiteSpace(ServerInfoFile))
            throw new ArgumentException("The game server needs a server-info file.");
    }
}
