using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;

namespace Kestrel.Services;

/// <summary>Device identifiers and the support library's tool calls for the game code. Main thread (the Android
/// bridge is used from there); failures of the Android side reach the caller.</summary>
public static class PlatformUtil
{
    /// <summary>The support library's tool class.</summary>
    public const string ToolClass = "com.util.mylibrary.Tool";

    /// <summary>Interface id whose hardware address <see cref="GetMac()"/> reports.</summary>
    public const string WirelessInterfaceId = "wlan0";

    private static AndroidObject? _jo;

    /// <summary>Nothing to set up; kept for the game code that calls it.</summary>
    public static void Init()
    {
    }

    /// <summary>Calls the tool object's instance method <paramref name="method"/>, creating the object on first use,
    /// and returns its answer as <typeparamref name="T"/>.</summary>
    public static T? CallAndroidMethod<T>(string method, params object?[] args)
    {
        _jo ??= new AndroidObject(ToolClass);
        return _jo.Call<T>(method, args);
    }

    /// <summary>Opens the QQ group join page for <paramref name="androidKey"/>; true when it could be opened. The iOS
    /// arguments are not used here.</summary>
    public static bool JoinQQGroup(string iosUid, string iosKey, string androidKey) =>
        CallAndroidMethod<bool>("joinQQGroup", androidKey);

    public static string? GetIMEI() => CallAndroidMethod<string>("GetDeviceIMEI");

    public static string? GetAndroidId() => CallAndroidMethod<string>("GetAndroidId");

    /// <summary>Always empty: the advertising id comes from the channel SDK.</summary>
    public static string GetOaid() => "";

    /// <summary>The hardware address of the interface "wlan0" (the last one when several have that id), in the
    /// platform's text form; empty when there is none.</summary>
    public static string GetMac() =>
        GetMac(NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.Id, n.GetPhysicalAddress())));

    /// <summary>The first IPv6 address of the interfaces in order (link-local ones included); null without IPv6 support,
    /// empty when no interface has one.</summary>
    public static string? GetIpv6() =>
        GetIpv6(Socket.OSSupportsIPv6, NetworkInterface.GetAllNetworkInterfaces()
            .Select(n => n.GetIPProperties().UnicastAddresses.Select(a => a.Address)));

    internal static string GetMac(IEnumerable<(string Id, PhysicalAddress Address)> interfaces) =>
        interfaces.LastOrDefault(n => n.Id == WirelessInterfaceId).Address?.ToString() ?? "";

    internal static string? GetIpv6(bool supportsIpv6, IEnumerable<IEnumerable<IPAddress>> interfaceAddresses) =>
        supportsIpv6
            ? interfaceAddresses.SelectMany(addresses => addresses)
                .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6)?.ToString() ?? ""
            : null;

    /// <summary>Forgets the bridged tool object, so that stand-ins registered later are found.</summary>
    internal static void Reset() => _jo = null;
}
