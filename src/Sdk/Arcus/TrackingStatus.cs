namespace Sdk.Arcus;

/// <summary>How well the device's pose is known, as the device tracker reports it.</summary>
public enum TrackingStatus
{
    NoPose = 0,
    Limited = 1,
    Detected = 2,
    Tracked = 3,
    ExtendedTracked = 4,
}
