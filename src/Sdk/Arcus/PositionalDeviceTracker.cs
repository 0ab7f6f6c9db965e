namespace Sdk.Arcus;

/// <summary>Tracks the device's pose in the room. Starting it reports "tracker started" and an initialising pose;
/// stopping it loses the pose; resetting it starts the pose and the floor afresh.</summary>
public sealed class PositionalDeviceTracker : Tracker
{
    private readonly ArcusSession _session;

    internal PositionalDeviceTracker(ArcusSession session) => _session = session;

    private protected override void OnStarted() => _session.DeviceTrackerStarted();

    private protected override void OnStopped() => _session.DeviceTrackerStopped();

    private protected override void OnReset() => _session.DeviceTrackerReset();
}
