using Engine;

namespace Kestrel.Update;

/// <summary>Told when the internet reachability changes.</summary>
public interface INetworkMonitorListener
{
    void OnReachablityChanged(NetworkReachability reachability);
}
