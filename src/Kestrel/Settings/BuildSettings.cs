using System.Security.Cryptography;
using System.Text;

namespace Kestrel.Settings;

/// <summary>
/// The build's settings: server endpoints and keys. The player reads them from the "build" section of its settings
/// file; every property has the build's default, so an absent key keeps it. Read-only after start.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The default command key shared with the game server.</summary>
    public const string DefaultCommandKey = "Rq7!mZp2Lx#Vb8Nw";

    /// <summary>The default game-server address: the development game server on this machine.</summary>
    public const string DefaultGameServerAddress = "http://127.0.0.1:16000";

    /// <summary>The default channel type number of the desktop channel package.</summary>
    public const int DefaultRelayChannelType = 12;

    /// <summary>The settings of this run, set once by the player at start; the defaults until then.</summary>
    public static BuildSettings Current { get; set; } = new();

    /// <summary>Key of the game-server commands: a text whose UTF-8 bytes are the AES key (16 ASCII characters
    /// for AES-128). Must match the game server's.</summary>
    public string CommandKey { get; init; } = DefaultCommandKey;

    /// <summary>Base address of the game server: scheme, host and port, no trailing slash; a command's route is
    /// appended to it unchanged.</summary>
    public string GameServerAddress { get; init; } = DefaultGameServerAddress;

    /// <summary>The channel type number the desktop channel package reports; the channel id is "relay_" and this
    /// number. Zero or more.</summary>
    public int RelayChannelType { get; init; } = DefaultRelayChannelType;

    /// <summary>Whether the desktop channel has an exit dialog of its own, shown when the back key asks to exit.</summary>
    public bool RelayHasExitDialog { get; init; } = true;

    /// <summary>How many channel initialisations fail before one succeeds, to exercise the retry; 0 or more.</summary>
    public int RelayInitFailures { get; init; }

    /// <summary>Refuses settings the commands cannot work with; the message names <paramref name="source"/> (the
    /// settings file) and the field.</summary>
    public void Validate(string source)
    {
        var keyBytes = Encoding.UTF8.GetByteCount(CommandKey ?? "");
        using var aes = Aes.Create();
        if (!aes.ValidKeySize(keyBytes * 8))
            throw new InvalidDataException(
                $"{source}: build.commandKey must be 16, 24 or 32 bytes of UTF-8, not {keyBytes} bytes.");
        if (!Uri.TryCreate(GameServerAddress, UriKind.Absolute, out var address)
            || address.Scheme is not ("http" or "https")
            || GameServerAddress.EndsWith('/'))
            throw new InvalidDataException(
                $"{source}: build.gameServerAddress must be an http or https address without a trailing slash, not '{GameServerAddress}'.");
        if (RelayChannelType < 0)
            throw new InvalidDataException($"{source}: build.relayChannelType must be 0 or more, not {RelayChannelType}.");
        if (RelayInitFailures < 0)
            throw new InvalidDataException($"{source}: build.relayInitFailures must be 0 or more, not {RelayInitFailures}.");
    }
}
