/*
 * Checks how network interfaces are turned into one reachability value. Classify works on plain
 * facts, so the theory can describe whole machines as short strings without touching real
 * hardware. IsRoutable is checked separately as the test for an address, and one last test probes
 * the actual machine.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace Engine.Tests.Platform;

public sealed class NetworkReachabilityProbeTests
{
    // Each interface: "name type status address", address being "routable" or "local" (loopback / link-local only).
    [Theory]
    [InlineData("", NetworkReachability.NotReachable)]
    [InlineData("lo Loopback Unknown routable", NetworkReachability.NotReachable)]
    [InlineData("eth0 Ethernet Up routable", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("eth0 Ethernet Down routable", NetworkReachability.NotReachable)]
    [InlineData("eth0 Ethernet Up local", NetworkReachability.NotReachable)]
    [InlineData("tun0 Tunnel Unknown routable", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("wwan0 Wwanpp Up routable", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("ppp0 Ppp Up routable", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("rmnet_data0 Unknown Up routable", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("wwan0 Wwanpp Up routable; wlan0 Wireless80211 Up routable", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("wwan0 Wwanpp Up routable; wlan0 Wireless80211 Down routable", NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Interfaces_decide_the_reachability(string interfaces, NetworkReachability expected)
    {
        // The empty row gives no interfaces at all, because empty entries are removed. "eth0
        // Ethernet Up local" becomes name eth0, type Ethernet, status Up and a routable flag of
        // false.
        var facts = interfaces.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(description => description.Split(' '))
            .Select(parts => new NetworkInterfaceFacts(parts[0], Enum.Parse<NetworkInterfaceType>(parts[1]),
                Enum.Parse<OperationalStatus>(parts[2]), parts[3] == "routable"));

        // Loopback, a Down status or a lack of routable addresses rules an interface out, while an
        // Unknown status does not for the tunnel. A local network wins over a carrier one, and
        // rmnet_data0, whose type is Unknown, can be told as carrier only by its name.
        Assert.Equal(expected, NetworkReachabilityProbe.Classify(facts));
    }

    /// <summary>
    /// The rejected rows are loopback and link-local addresses, each in IPv4 and IPv6.
    /// </summary>
    [Theory]
    [InlineData("192.0.2.2", true)]
    [InlineData("2001:db8::1", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.1", false)]
    [InlineData("fe80::fc:ff:fe00:1", false)]
    public void Only_addresses_beyond_the_link_count_as_routable(string address, bool routable) =>
        Assert.Equal(routable, NetworkReachabilityProbe.IsRoutable(IPAddress.Parse(address)));

    [Fact]
    public void The_machine_can_be_probed()
    {
        // The result depends on where the test runs, so only its being a defined value is checked.
        Assert.True(Enum.IsDefined(NetworkReachabilityProbe.Current()));
    }
}
