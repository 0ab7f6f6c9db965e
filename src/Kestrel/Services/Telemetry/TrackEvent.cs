/*
 * Holds the analytics strings as compile-time constants, which the compiler copies into each
 * assembly that uses them, so a changed value reaches those assemblies only once they are rebuilt.
 */
namespace Kestrel.Services.Telemetry;

/// <summary>The analytics vocabulary: event names and property keys.</summary>
public static class TrackEvent
{
    public const string DeviceId = "device_id";
    public const string ClientVersion = "client_version";
    /// <summary>
    /// The capital W is in the identifier only; the value is "network_type", so snake-casing the
    /// member name would give a different key.
    /// </summary>
    public const string NetWorkType = "network_type";
    public const string Platform = "platform";
    public const string ChannelId = "channel_id";
    public const string ClickStart = "click_start";
    public const string VersionCheck = "version_check";
    public const string DownloadResource = "download_resource";
    public const string Update = "update";
    public const string GameStartSucceed = "game_start_succeed";
    public const string GameStartFail = "game_start_fail";
}
