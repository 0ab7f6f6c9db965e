using System.Security.Cryptography;
using System.Text;

namespace Kestrel.Settings;

/// <summary>
/// The build's settings: server endpoints, keys and SDK ids. The player reads them from the "build" section of its settings
/// file; every property has the build's default, so an absent key keeps it. Read-only after start.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The default command key shared with the game server.</summary>
    public const string DefaultCommandKey = "Rq7!mZp2Lx#Vb8Nw";

    /// <summary>The default game-server address: the development game server on this machine.</summary>
    public const string DefaultGameServerAddress = "http://127.0.0.1:16000";

    /// <summary>The default ad network application id (10 decimal digits).</summary>
    public const string DefaultAdAppId = "5030419826";

    /// <summary>The default rewarded-video placement id (13 decimal digits).</summary>
    public const string DefaultAdPlacementId = "9470351286014";

    /// <summary>The default seconds the desktop ad stand-in takes to load an ad.</summary>
    public const float DefaultAdStandInLoadDelay = 1.5f;

    private const int AdAppIdDigits = 10;
    private const int AdPlacementIdDigits = 13;

    /// <summary>The settings of this run, set once by the player at start; the defaults until then.</summary>
    public static BuildSettings Current { get; set; } = new();

    /// <summary>Key of the game-server commands: a text whose UTF-8 bytes are the AES key (16 ASCII characters
    /// for AES-128). Must match the game server's.</summary>
    public string CommandKey { get; init; } = DefaultCommandKey;

    /// <summary>Base address of the game server: scheme, host and port, no trailing slash; a command's route is
    /// appended to it unchanged.</summary>
    public string GameServerAddress { get; init; } = DefaultGameServerAddress;

    /// <summary>Ad network application id handed to the ad wrapper at initialisation: 10 decimal digits.</summary>
    public string AdAppId { get; init; } = DefaultAdAppId;

    /// <summary>Rewarded-video placement id handed to the ad wrapper: 13 decimal digits.</summary>
    public string AdPlacementId { get; init; } = DefaultAdPlacementId;

    /// <summary>Desktop ad stand-in: the error code every ad load fails with; 0 lets loads succeed.</summary>
    public int AdStandInErrorCode { get; init; }

    /// <summary>Desktop ad stand-in: real-time seconds from an ad request to its result; zero or more.</summary>
    public float AdStandInLoadDelay { get; init; } = DefaultAdStandInLoadDelay;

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
        RequireDigits(source, "build.adAppId", AdAppId, AdAppIdDigits);
        RequireDigits(source, "build.adPlacementId", AdPlacementId, AdPlacementIdDigits);
        if (!float.IsFinite(AdStandInLoadDelay) || AdStandInLoadDelay < 0)
            throw new InvalidDataException(
                $"{source}: build.adStandInLoadDelay must be zero or more seconds, not {AdStandInLoadDelay}.");
    }

    private static void RequireDigits(string source, string field, string? value, int digits)
    {
        if (value is null || value.Length != digits || !value.All(char.IsAsciiDigit))
            throw new InvalidDataException($"{source}: {field} must be {digits} decimal digits, not '{value}'.");
    }
}
