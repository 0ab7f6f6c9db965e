namespace Sdk.Arcus;

/// <summary>What the session knows of the world right now: the device pose's status and the floor.</summary>
public sealed class StateManager
{
    private readonly ArcusSession _session;

    internal StateManager(ArcusSession session) => _session = session;

    public TrackingStatus Status => _session.DeviceTrackerController.Status;

    public TrackingStatusInfo StatusInfo => _session.DeviceTrackerController.StatusInfo;

    /// <summary>Whether the floor has been found since the last reset.</summary>
    public bool IsFloorFound => _session.Floor.IsFound;
}
