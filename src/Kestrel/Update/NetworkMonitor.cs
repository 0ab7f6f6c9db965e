using Engine;

namespace Kestrel.Update;

/// <summary>Samples the internet reachability every half second of real time and tells its listener when it changes.</summary>
public sealed class NetworkMonitor : EngineBehaviour
{
    private NetworkReachability _reachability;
    private float _time;
    private bool _started;

    public INetworkMonitorListener? listener;

    public float sampleTime = 0.5f;

    /// <summary>The reachability seen at the last sample.</summary>
    public NetworkReachability reachability => _reachability;

    private void Start()
    {
        _reachability = Application.InternetReachability;
        _time = Time.RealtimeSinceStartup;
        _started = true;
    }

    private void Update()
    {
        if (!_started || Time.RealtimeSinceStartup - _time < sampleTime) return;
        _time = Time.RealtimeSinceStartup;
        var now = Application.InternetReachability;
        if (now == _reachability) return;
        _reachability = now;
        listener?.OnReachablityChanged(now);
    }
}
