using Engine;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;

namespace Kestrel.Tests.Update;

public sealed class NetworkMonitorTests : IDisposable
{
    private readonly Frames _frames = new();

    public NetworkMonitorTests() => Application.InternetReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Dispose() => Application.InternetReachabilityOverride = null;

    [Fact]
    public void Changes_are_reported_once_at_the_next_half_second_sample()
    {
        var monitor = new SceneObject("update").AddComponent<NetworkMonitor>();
        var seen = new List<NetworkReachability>();
        monitor.listener = new Listener(seen);
        _frames.Step(0.1);

        Application.InternetReachabilityOverride = NetworkReachability.NotReachable;
        _frames.Step(0.2);
        Assert.Empty(seen);
        _frames.Step(0.35);
        _frames.Step(0.6);
        Assert.Equal([NetworkReachability.NotReachable], seen);

        Application.InternetReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        _frames.Step(0.6);
        Assert.Equal([NetworkReachability.NotReachable, NetworkReachability.ReachableViaCarrierDataNetwork], seen);
    }

    private sealed class Listener(List<NetworkReachability> seen) : INetworkMonitorListener
    {
        public void OnReachablityChanged(NetworkReachability reachability) => seen.Add(reachability);
    }
}
