using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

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

    /// <summary>The default analytics application id (32 lower-case hexadecimal characters).</summary>
    public const string DefaultInsightAppId = "5f2b8c41d9e07a36b1c4e8f02d7a9b63";

    /// <summary>The default analytics receiver: the development receiver on this machine.</summary>
    public const string DefaultInsightReceiverAddress = "http://127.0.0.1:16010";

    /// <summary>The default crash-reporting application id (10 lower-case hexadecimal characters).</summary>
    public const string DefaultMishapAppId = "3c9e1a7f52";

    /// <summary>The default crash receiver: the development receiver on this machine.</summary>
    public const string DefaultMishapReceiverAddress = "http://127.0.0.1:16011";

    /// <summary>Length of an analytics application id in hexadecimal characters.</summary>
    private const int InsightAppIdLength = 32;

    /// <summary>Length of a crash-reporting application id in hexadecimal characters.</summary>
    private const int MishapAppIdLength = 10;

    /// <summary>The settings of this run, set once by the player at start; the defaults until then.</summary>
    public static BuildSettings Current { get; set; } = new();

    /// <summary>Key of the game-server commands: a text whose UTF-8 bytes are the AES key (16 ASCII characters
    /// for AES-128). Must match the game server's.</summary>
    public string CommandKey { get; init; } = DefaultCommandKey;

    /// <summary>Base address of the game server: scheme, host and port, no trailing slash; a command's route is
    /// appended to it unchanged.</summary>
    public string GameServerAddress { get; init; } = DefaultGameServerAddress;

    /// <summary>Analytics application id: 32 lower-case hexadecimal characters.</summary>
    public string InsightAppId { get; init; } = DefaultInsightAppId;

    /// <summary>Base address of the analytics receiver (http or https, no trailing slash); the client appends its
    /// routes.</summary>
    public string InsightReceiverAddress { get; init; } = DefaultInsightReceiverAddress;

    /// <summary>Crash-reporting application id: 10 lower-case hexadecimal characters.</summary>
    public string MishapAppId { get; init; } = DefaultMishapAppId;

    /// <summary>Base address of the crash receiver (http or https, no trailing slash); the reporter appends its
    /// route.</summary>
    public string MishapReceiverAddress { get; init; } = DefaultMishapReceiverAddress;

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
        RequireHexId(source, "insightAppId", InsightAppId, InsightAppIdLength);
        RequireHexId(source, "mishapAppId", MishapAppId, MishapAppIdLength);
        RequireReceiverAddress(source, "insightReceiverAddress", InsightReceiverAddress);
        RequireReceiverAddress(source, "mishapReceiverAddress", MishapReceiverAddress);
    }

    private static void RequireHexId(string source, string field, string? value, int length)
    {
        if (value is null || value.Length != length || !Regex.IsMatch(value, "^[0-9a-f]+$"))
            throw new InvalidDataException(
                $"{source}: build.{field} must be {length} lower-case hexadecimal characters, not '{value}'.");
    }

    private static void RequireReceiverAddress(string source, string field, string? value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https")
            || value.EndsWith('/'))
            throw new InvalidDataException(
                $"{source}: build.{field} must be an http or https address without a trailing slash, not '{value}'.");
    }
}
