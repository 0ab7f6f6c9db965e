namespace Sdk.Arcus;

/// <summary>The device tracker's reports: that it started, and each change of the device pose's status and its
/// detail. Callbacks run on the main thread.</summary>
public sealed class DeviceTrackerController
{
    private readonly CallbackSet<Action> _trackerStarted = new();
    private readonly CallbackSet<Action<TrackingStatus, TrackingStatusInfo>> _statusChanged = new();

    internal DeviceTrackerController()
    {
    }

    /// <summary>The controller of the running runtime; see <see cref="ArcusRuntime.Initialize"/>.</summary>
    public static DeviceTrackerController Instance => ArcusRuntime.Require().DeviceTrackerController;

    /// <summary>The last status reported; no pose before the tracker runs.</summary>
    public TrackingStatus Status { get; private set; } = TrackingStatus.NoPose;

    public TrackingStatusInfo StatusInfo { get; private set; } = TrackingStatusInfo.Unknown;

    public void RegisterTrackerStartedCallback(Action callback) => _trackerStarted.Add(callback);

    public void UnregisterTrackerStartedCallback(Action callback) => _trackerStarted.Remove(callback);

    public void RegisterDevicePoseStatusChangedCallback(Action<TrackingStatus, TrackingStatusInfo> callback) => _statusChanged.Add(callback);

    public void UnregisterDevicePoseStatusChangedCallback(Action<TrackingStatus, TrackingStatusInfo> callback) => _statusChanged.Remove(callback);

    internal void ReportTrackerStarted() => _trackerStarted.Raise(callback => callback());

    /// <summary>Reports the pair when it differs from the last one.</summary>
    internal void ReportStatus(TrackingStatus status, TrackingStatusInfo info)
    {
        if (status == Status && info == StatusInfo) return;
        Status = status;
        StatusInfo = info;
        _statusChanged.Raise(callback => callback(status, info));
    }
}
