namespace Sdk.Arcus;

/// <summary>Something the desktop session is made to live through, by a key or a scenario step.</summary>
public enum ArcusInjection
{
    /// <summary>Tracked, normal.</summary>
    TrackedNormal,

    /// <summary>Limited, the reason unknown.</summary>
    LimitedUnknown,

    /// <summary>Limited while relocalising.</summary>
    Relocalizing,

    /// <summary>Limited by excessive motion.</summary>
    ExcessiveMotion,

    /// <summary>Limited by insufficient light.</summary>
    InsufficientLight,

    /// <summary>The session pauses (the app went to the background), or resumes when paused.</summary>
    TogglePause,

    /// <summary>The session starts again on a phone of the next <see cref="ArcusDevice"/> kind.</summary>
    NextDevice,
}
