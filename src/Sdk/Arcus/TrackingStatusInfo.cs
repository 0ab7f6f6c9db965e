namespace Sdk.Arcus;

/// <summary>Why the device tracker reports the status it does.</summary>
public enum TrackingStatusInfo
{
    Normal = 0,
    Unknown = 1,
    Initializing = 2,
    Relocalizing = 3,
    ExcessiveMotion = 4,
    InsufficientFeatures = 5,
    InsufficientLight = 6,
    NoDetectionRecommendingGuidance = 7,
    WrongScale = 8,
}
