using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// Derives reachability from the machine's network interfaces: an up interface with a routable address gives the
/// local network, unless every such interface is a mobile-data one (wwan, ppp), which gives the carrier network.
/// </summary>
internal static class NetworkReachabilityProbe
{
    private static readonly string[] CarrierNamePrefixes = ["wwan", "ppp", "rmnet", "ccmni"];

    /// <summary>Reads the interfaces now; cheap enough to be sampled a few times a second.</summary>
    public static NetworkReachability Current() =>
        Classify(NetworkInterface.GetAllNetworkInterfaces().Select(Describe));

    public static NetworkReachability Classify(IEnumerable<NetworkInterfaceFacts> interfaces)
    {
        var carrierOnly = false;
        foreach (var candidate in interfaces.Where(IsUsable))
        {
            if (!IsCarrier(candidate)) return NetworkReachability.ReachableViaLocalAreaNetwork;
            carrierOnly = true;
        }
        return carrierOnly ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    // Linux reports tunnels and some virtual links as Unknown rather than Up although they carry traffic.
    private static bool IsUsable(NetworkInterfaceFacts facts) =>
        facts.Status is OperationalStatus.Up or OperationalStatus.Unknown
        && facts.Type != NetworkInterfaceType.Loopback
        && facts.HasRoutableAddress;

    private static bool IsCarrier(NetworkInterfaceFacts facts) =>
        facts.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
        || CarrierNamePrefixes.Any(prefix => facts.Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));

    private static NetworkInterfaceFacts Describe(NetworkInterface networkInterface) => new(
        networkInterface.Name,
        networkInterface.NetworkInterfaceType,
        networkInterface.OperationalStatus,
        networkInterface.GetIPProperties().UnicastAddresses.Any(unicast => IsRoutable(unicast.Address)));

    // Loopback and link-local addresses exist without any network attached.
    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6) return !address.IsIPv6LinkLocal;
        var bytes = address.GetAddressBytes();
        return !(bytes[0] == LinkLocalFirstOctet && bytes[1] == LinkLocalSecondOctet);
    }

    private const byte LinkLocalFirstOctet = 169;
    private const byte LinkLocalSecondOctet = 254;
}
