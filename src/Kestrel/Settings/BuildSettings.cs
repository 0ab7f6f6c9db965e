using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Kestrel.HotFix.Host;

namespace Kestrel.Settings;

/// <summary>
/// The build's settings: server endpoints, keys and SDK ids. The player reads them from the "build" section of its settings
/// file; every property has the build's default, so an absent key keeps it. Read-only after start.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The default command key shared with the game server.</summary>
    public const string DefaultCommandKey = "Rq7!mZp2Lx#Vb8Nw";

    /// <summary>The default assembly key: the AES key of the encrypted hot-fix assembly.</summary>
    public const string DefaultAssemblyKey = "Hx4@tKd9Wq2#Lm7Z";

    /// <summary>The default key of encrypted asset bundles.</summary>
    public const string DefaultBundleKey = "Bn6$rPz3Yc8!Vf1K";

    /// <summary>The default key of the decrypting assembly stream, used when it is given a key that is too short.</summary>
    public const string DefaultStreamKey = "Sd2%gQx7Jw5&Nh9T";

    /// <summary>The default development key of the assembly build step; it equals the default assembly key, so a
    /// development build loads in a player with default settings.</summary>
    public const string DefaultDevelopmentKey = DefaultAssemblyKey;

    /// <summary>The default public key of the hot-fix assembly's signature (Base64 SubjectPublicKeyInfo, ECDSA P-256):
    /// the public half of the development pair under samples/Keys, which signs the sample content only.</summary>
    public const string DefaultHotFixPublicKey =
        "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEaecWRgN2TayMLSlQ5mujSsRdIaNKUZMI/CUp7rTTrqvzCaPfdvfT9k+lZylGdIJQkXEqvK6xD6wVmG1kwazYVA==";

    /// <summary>The default wait for a debugger to attach to hot-fix code, in seconds.</summary>
    public const float DefaultRemoteDebuggingTimeout = 60;

    /// <summary>The default game-server address: the development game server on this machine.</summary>
    public const string DefaultGameServerAddress = "http://127.0.0.1:16000";

    /// <summary>The default game-server socket host: the development socket server on this machine.</summary>
    public const string DefaultGameSocketHost = "127.0.0.1";

    /// <summary>The default game-server socket port.</summary>
    public const int DefaultGameSocketPort = 16020;

    /// <summary>The default ID-card verification service: the development ID-card check on this machine.</summary>
    public const string DefaultIdCardServiceAddress = "http://127.0.0.1:16300";

    /// <summary>The application id the development ID-card check knows.</summary>
    public const string DefaultIdCardAppId = "kestrel-dev";

    /// <summary>The application secret the development ID-card check knows; a release build sets its own.</summary>
    public const string DefaultIdCardAppSecret = "kestrel-dev-id-card-secret";

    /// <summary>The default customer-service chat host: the development chat page on this machine.</summary>
    public const string DefaultCustomerServiceAddress = "http://127.0.0.1:16310";

    /// <summary>The customer-service account id of the development chat page.</summary>
    public const string DefaultCustomerServiceAccountId = "0123456789abcdef0123456789abcdef";

    /// <summary>Length of a customer-service account id in hexadecimal characters.</summary>
    public const int CustomerServiceAccountIdLength = 32;

    /// <summary>The default ad network application id (10 decimal digits).</summary>
    public const string DefaultAdAppId = "5030419826";

    /// <summary>The default rewarded-video placement id (13 decimal digits).</summary>
    public const string DefaultAdPlacementId = "9470351286014";

    /// <summary>The default seconds the desktop ad stand-in takes to load an ad.</summary>
    public const float DefaultAdStandInLoadDelay = 1.5f;

    private const int AdAppIdDigits = 10;
    private const int AdPlacementIdDigits = 13;

    /// <summary>The default channel type number of the desktop channel package.</summary>
    public const int DefaultRelayChannelType = 12;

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

    /// <summary>The default content server: the development content server on this machine.</summary>
    public const string DefaultContentServerAddress = "http://127.0.0.1:7888/DLC/";

    /// <summary>The settings of this run, set once by the player at start; the defaults until then.</summary>
    public static BuildSettings Current { get; set; } = new();

    /// <summary>Key of the game-server commands: a text whose UTF-8 bytes are the AES key (16 ASCII characters
    /// for AES-128). Must match the game server's.</summary>
    public string CommandKey { get; init; } = DefaultCommandKey;

    /// <summary>Key of the encrypted hot-fix assembly (16, 24 or 32 bytes of UTF-8): the hot-fix loader's default key.</summary>
    public string AssemblyKey { get; init; } = DefaultAssemblyKey;

    /// <summary>Key with which the engine decrypts encrypted asset bundles (16, 24 or 32 bytes of UTF-8); must match the
    /// content build's.</summary>
    public string BundleKey { get; init; } = DefaultBundleKey;

    /// <summary>The decrypting assembly stream's own key (16, 24 or 32 bytes of UTF-8), taken when neither its given key
    /// nor the loader's key has 16 characters.</summary>
    public string StreamDefaultKey { get; init; } = DefaultStreamKey;

    /// <summary>Key under which the development tools encrypt the hot-fix assembly (16, 24 or 32 bytes of UTF-8).</summary>
    public string DevelopmentKey { get; init; } = DefaultDevelopmentKey;

    /// <summary>Public key that the hot-fix assembly's detached signature must verify against before the assembly is
    /// loaded from the bundles: Base64 of a SubjectPublicKeyInfo of an ECDSA P-256 key.</summary>
    public string HotFixPublicKey { get; init; } = DefaultHotFixPublicKey;

    /// <summary>Base address of the game server: scheme, host and port, no trailing slash; a command's route is
    /// appended to it unchanged.</summary>
    public string GameServerAddress { get; init; } = DefaultGameServerAddress;

    /// <summary>Host of the game server's persistent socket (plain TCP only on loopback in development mode, TLS
    /// otherwise).</summary>
    public string GameSocketHost { get; init; } = DefaultGameSocketHost;

    /// <summary>Port of the game server's persistent socket.</summary>
    public int GameSocketPort { get; init; } = DefaultGameSocketPort;

    /// <summary>Base address of the content server's folders (the platform folders lie below it): https, plain http
    /// only on loopback.</summary>
    public string ContentServerAddress { get; init; } = DefaultContentServerAddress;

    /// <summary>Packs downloaded bundles into the data file after each update.</summary>
    public bool EnableVfs { get; init; }

    /// <summary>Remote debugging of hot-fix code: in a development build the loader waits for a .NET debugger to attach
    /// before any hot-fix code runs.</summary>
    public bool RemoteDebugging { get; init; }

    /// <summary>How long the loader waits for the debugger, in seconds, before it goes on without one.</summary>
    public float RemoteDebuggingTimeout { get; init; } = DefaultRemoteDebuggingTimeout;

    /// <summary>Base address of the ID-card verification service: https (http only on loopback), no trailing slash;
    /// the check's path is appended to it.</summary>
    public string IdCardServiceAddress { get; init; } = DefaultIdCardServiceAddress;

    /// <summary>The application id of the ID-card service account, sent with every check.</summary>
    public string IdCardAppId { get; init; } = DefaultIdCardAppId;

    /// <summary>The application secret of the ID-card service account. It only enters the request's signature: it is
    /// never sent and never logged.</summary>
    public string IdCardAppSecret { get; init; } = DefaultIdCardAppSecret;

    /// <summary>Base address of the customer-service chat: https (http only on loopback), no trailing slash.</summary>
    public string CustomerServiceAddress { get; init; } = DefaultCustomerServiceAddress;

    /// <summary>The customer-service account id: 32 hexadecimal characters.</summary>
    public string CustomerServiceAccountId { get; init; } = DefaultCustomerServiceAccountId;

    /// <summary>Runtime permissions the desktop grants from the start, as Android grants normal permissions at
    /// install.</summary>
    public IReadOnlyList<string> GrantedPermissions { get; init; } =
        ["android.permission.INTERNET", "android.permission.ACCESS_NETWORK_STATE"];

    /// <summary>Runtime permissions the desktop user refuses when asked; every other permission is granted on
    /// request.</summary>
    public IReadOnlyList<string> DeniedPermissions { get; init; } = [];

    /// <summary>Ad network application id handed to the ad wrapper at initialisation: 10 decimal digits.</summary>
    public string AdAppId { get; init; } = DefaultAdAppId;

    /// <summary>Rewarded-video placement id handed to the ad wrapper: 13 decimal digits.</summary>
    public string AdPlacementId { get; init; } = DefaultAdPlacementId;

    /// <summary>Desktop ad stand-in: the error code every ad load fails with; 0 lets loads succeed.</summary>
    public int AdStandInErrorCode { get; init; }

    /// <summary>Desktop ad stand-in: real-time seconds from an ad request to its result; zero or more.</summary>
    public float AdStandInLoadDelay { get; init; } = DefaultAdStandInLoadDelay;

    /// <summary>The channel type number the desktop channel package reports; the channel id is "relay_" and this
    /// number. Zero or more.</summary>
    public int RelayChannelType { get; init; } = DefaultRelayChannelType;

    /// <summary>Whether the desktop channel has an exit dialog of its own, shown when the back key asks to exit.</summary>
    public bool RelayHasExitDialog { get; init; } = true;

    /// <summary>How many channel initialisations fail before one succeeds, to exercise the retry; 0 or more.</summary>
    public int RelayInitFailures { get; init; }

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

    /// <summary>The device model the launcher's per-device rules see (for example "iPhone11,2" to try a notched
    /// phone's top inset); null uses the machine's own model.</summary>
    public string? DeviceModel { get; init; }

    /// <summary>Refuses settings the commands cannot work with; the message names <paramref name="source"/> (the
    /// settings file) and the field.</summary>
    public void Validate(string source)
    {
        RequireAesKey(source, "commandKey", CommandKey);
        RequireAesKey(source, "assemblyKey", AssemblyKey);
        RequireAesKey(source, "bundleKey", BundleKey);
        RequireAesKey(source, "streamDefaultKey", StreamDefaultKey);
        RequireAesKey(source, "developmentKey", DevelopmentKey);
        using (var publicKey = HotFixSignature.ImportPublicKey(HotFixPublicKey, out var keyError))
            if (publicKey is null) throw new InvalidDataException($"{source}: build.hotFixPublicKey {keyError}.");
        if (!Uri.TryCreate(GameServerAddress, UriKind.Absolute, out var address)
            || address.Scheme is not ("http" or "https")
            || GameServerAddress.EndsWith('/'))
            throw new InvalidDataException(
                $"{source}: build.gameServerAddress must be an http or https address without a trailing slash, not '{GameServerAddress}'.");
        if (string.IsNullOrWhiteSpace(GameSocketHost) || Uri.CheckHostName(GameSocketHost) == UriHostNameType.Unknown)
            throw new InvalidDataException($"{source}: build.gameSocketHost must be a host name or address, not '{GameSocketHost}'.");
        if (GameSocketPort is <= 0 or > ushort.MaxValue)
            throw new InvalidDataException($"{source}: build.gameSocketPort must be 1 to {ushort.MaxValue}, not {GameSocketPort}.");
        RequireServiceAddress(source, "contentServerAddress", ContentServerAddress.TrimEnd('/'));
        RequireServiceAddress(source, "idCardServiceAddress", IdCardServiceAddress);
        RequireServiceAddress(source, "customerServiceAddress", CustomerServiceAddress);
        if (string.IsNullOrEmpty(IdCardAppId))
            throw new InvalidDataException($"{source}: build.idCardAppId must not be empty.");
        // The secret's value stays out of the message: settings errors reach the log.
        if (string.IsNullOrEmpty(IdCardAppSecret))
            throw new InvalidDataException($"{source}: build.idCardAppSecret must not be empty.");
        if (CustomerServiceAccountId is not { Length: CustomerServiceAccountIdLength } || !CustomerServiceAccountId.All(char.IsAsciiHexDigit))
            throw new InvalidDataException(
                $"{source}: build.customerServiceAccountId must be {CustomerServiceAccountIdLength} hexadecimal characters, not '{CustomerServiceAccountId}'.");
        RequirePermissionNames(source, "grantedPermissions", GrantedPermissions);
        RequirePermissionNames(source, "deniedPermissions", DeniedPermissions);
        var both = GrantedPermissions.Intersect(DeniedPermissions, StringComparer.Ordinal).FirstOrDefault();
        if (both is not null)
            throw new InvalidDataException($"{source}: permission '{both}' is both in build.grantedPermissions and build.deniedPermissions.");
        RequireDigits(source, "build.adAppId", AdAppId, AdAppIdDigits);
        RequireDigits(source, "build.adPlacementId", AdPlacementId, AdPlacementIdDigits);
        if (!float.IsFinite(AdStandInLoadDelay) || AdStandInLoadDelay < 0)
            throw new InvalidDataException(
                $"{source}: build.adStandInLoadDelay must be zero or more seconds, not {AdStandInLoadDelay}.");
        if (!float.IsFinite(RemoteDebuggingTimeout) || RemoteDebuggingTimeout < 0)
            throw new InvalidDataException(
                $"{source}: build.remoteDebuggingTimeout must be zero or more seconds, not {RemoteDebuggingTimeout}.");
        if (RelayChannelType < 0)
            throw new InvalidDataException($"{source}: build.relayChannelType must be 0 or more, not {RelayChannelType}.");
        if (RelayInitFailures < 0)
            throw new InvalidDataException($"{source}: build.relayInitFailures must be 0 or more, not {RelayInitFailures}.");
        RequireHexId(source, "insightAppId", InsightAppId, InsightAppIdLength);
        RequireHexId(source, "mishapAppId", MishapAppId, MishapAppIdLength);
        RequireServiceAddress(source, "insightReceiverAddress", InsightReceiverAddress);
        RequireServiceAddress(source, "mishapReceiverAddress", MishapReceiverAddress);
    }

    // The key's value stays out of the message: settings errors reach the log.
    private static void RequireAesKey(string source, string field, string? key)
    {
        var keyBytes = Encoding.UTF8.GetByteCount(key ?? "");
        using var aes = Aes.Create();
        if (!aes.ValidKeySize(keyBytes * 8))
            throw new InvalidDataException($"{source}: build.{field} must be 16, 24 or 32 bytes of UTF-8, not {keyBytes} bytes.");
    }

    // Outside services are reached over https; plain http only reaches the development servers on loopback.
    private static void RequireServiceAddress(string source, string field, string? value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var address)
            || !(address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))
            || value.EndsWith('/'))
            throw new InvalidDataException(
                $"{source}: build.{field} must be an https address (http only on loopback) without a trailing slash, not '{value}'.");
    }

    private static void RequirePermissionNames(string source, string field, IReadOnlyList<string>? names)
    {
        if (names is null) throw new InvalidDataException($"{source}: build.{field} must be a list, not null.");
        for (var i = 0; i < names.Count; i++)
            if (string.IsNullOrWhiteSpace(names[i]))
                throw new InvalidDataException($"{source}: build.{field}[{i}] must be a permission name, not '{names[i]}'.");
    }

    private static void RequireDigits(string source, string field, string? value, int digits)
    {
        if (value is null || value.Length != digits || !value.All(char.IsAsciiDigit))
            throw new InvalidDataException($"{source}: {field} must be {digits} decimal digits, not '{value}'.");
    }

    private static void RequireHexId(string source, string field, string? value, int length)
    {
        if (value is null || value.Length != length || !Regex.IsMatch(value, "^[0-9a-f]+$"))
            throw new InvalidDataException(
                $"{source}: build.{field} must be {length} lower-case hexadecimal characters, not '{value}'.");
    }
}
