namespace Sdk.Arcus;

/// <summary>The kind of phone the desktop session plays.</summary>
public enum ArcusDevice
{
    /// <summary>Both trackers, the device tracker started with the session.</summary>
    Full = 0,

    /// <summary>A phone that cannot track its pose: no positional device tracker.</summary>
    WithoutDeviceTracker = 1,

    /// <summary>A phone that cannot find surfaces: no smart-terrain tracker.</summary>
    WithoutSmartTerrain = 2,

    /// <summary>Both trackers, but the session's configuration does not start the device tracker.</summary>
    DeviceTrackerNotStarted = 3,
}
