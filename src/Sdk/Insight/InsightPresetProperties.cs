using System.Runtime.InteropServices;
using Engine;

namespace Sdk.Insight;

/// <summary>The device facts every event carries, read when asked. Immutable snapshot.</summary>
public sealed record InsightPresetProperties(
    string DeviceId,
    string Os,
    string OsVersion,
    string DeviceModel,
    int ScreenWidth,
    int ScreenHeight,
    string AppVersion,
    string SystemLanguage,
    string NetworkType,
    double ZoneOffsetHours)
{
    /// <summary>Name of this client library, sent with every event.</summary>
    public const string LibraryName = "insight-desktop";

    /// <summary>The facts of this device now. Screen facts are the main thread's; elsewhere they may lag a frame.</summary>
    public static InsightPresetProperties Current(TimeProvider time) => new(
        SystemInfo.DeviceUniqueIdentifier,
        Application.PlatformName,
        RuntimeInformation.OSDescription,
        SystemInfo.DeviceModel,
        Screen.Width,
        Screen.Height,
        Application.Version,
        Application.SystemLanguage.ToString(),
        NetworkName(Application.InternetReachability),
        time.GetLocalNow().Offset.TotalHours);

    /// <summary>The facts under the property keys events use, in a fixed order.</summary>
    public Dictionary<string, object?> ToEventPresetProperties() => new()
    {
        ["device_id"] = DeviceId,
        ["os"] = Os,
        ["os_version"] = OsVersion,
        ["device_model"] = DeviceModel,
        ["screen_width"] = ScreenWidth,
        ["screen_height"] = ScreenHeight,
        ["app_version"] = AppVersion,
        ["system_language"] = SystemLanguage,
        ["network_type"] = NetworkType,
        ["zone_offset"] = ZoneOffsetHours,
        ["lib"] = LibraryName,
        ["lib_version"] = typeof(InsightPresetProperties).Assembly.GetName().Version?.ToString(3) ?? "",
    };

    private static string NetworkName(NetworkReachability reachability) => reachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => "LAN",
        NetworkReachability.ReachableViaCarrierDataNetwork => "MOBILE",
        _ => "NULL",
    };
}
