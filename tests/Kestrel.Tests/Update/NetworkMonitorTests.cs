/*
 * Checks that the network monitor samples reachability every half second and tells its listener
 * about changes. The override stands in for the real network state, and frames of chosen length
 * move the clock.
 */
using Engine;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;

namespace Kestrel.Tests.Update;

public sealed class NetworkMonitorTests : IDisposable
{
    private readonly KestrelBed _bed = new();

    public NetworkMonitorTests() => Application.InternetReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Dispose()
    {
        _bed.Dispose();
        // The override is static, so it is cleared for the tests that follow.
        Application.InternetReachabilityOverride = null;
    }

    [Fact]
    public void Changes_are_reported_once_at_the_next_half_second_sample()
    {
        var monitor = new SceneObject("update").AddComponent<NetworkMonitor>();
        var seen = new List<NetworkReachability>();
        monitor.listener = new Listener(seen);
        _bed.Frame(0.1);

        Application.InternetReachabilityOverride = NetworkReachability.NotReachable;
        // Only 0.3 s have passed in all, so the change is not sampled yet.
        _bed.Frame(0.2);
        Assert.Empty(seen);
        _bed.Frame(0.35);
        // Another sample finds the same state and must add no second report.
        _bed.Frame(0.6);
        Assert.Equal([NetworkReachability.NotReachable], seen);

        Application.InternetReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        _bed.Frame(0.6);
        Assert.Equal([NetworkReachability.NotReachable, NetworkReachability.ReachableViaCarrierDataNetwork], seen);
    }

    private sealed class Listener(List<NetworkReachability> seen) : INetworkMonitorListener
    {
        public void OnReachablityChanged(NetworkReachability reachability) => seen.Add(reachability);
    }
}
