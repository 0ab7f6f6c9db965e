namespace Sdk.Arcus;

/// <summary>Hands out the session's state manager and the trackers the device has.</summary>
public sealed class TrackerManager
{
    private readonly ArcusSession _session;

    internal TrackerManager(ArcusSession session) => _session = session;

    /// <summary>The manager of the running runtime; see <see cref="ArcusRuntime.Initialize"/>.</summary>
    public static TrackerManager Instance => ArcusRuntime.Require().TrackerManager;

    public StateManager GetStateManager() => _session.StateManager;

    /// <summary>The tracker of that kind, or null when the device has none.</summary>
    public T? GetTracker<T>()
        where T : Tracker =>
        _session.DeviceTracker as T ?? _session.SmartTerrain as T;
}
