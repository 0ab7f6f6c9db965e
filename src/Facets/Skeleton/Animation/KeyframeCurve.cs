namespace Facets.Skeleton;

/// <summary>How values move from one keyframe to the next.</summary>
public enum KeyframeCurve
{
    /// <summary>Straight interpolation.</summary>
    Linear,

    /// <summary>Holds the keyframe's value until the next keyframe.</summary>
    Stepped,

    /// <summary>Eases in and out (smoothstep): slow at both keyframes, fastest in between.</summary>
    Smooth,
}
