namespace Facets.Skeleton;

/// <summary>
/// Animates one property of one bone or slot. Timelines add their offset from the setup pose, weighted by alpha,
/// to the skeleton's current values, so poses of several entries blend by summing.
/// </summary>
internal abstract class Timeline
{
    protected Timeline(Keyframes keyframes)
    {
        Keyframes = keyframes;
    }

    protected Keyframes Keyframes { get; }

    /// <summary>Time of the last keyframe, seconds.</summary>
    public float Duration => Keyframes.LastTime;

    /// <summary>Adds this timeline's offset at <paramref name="time"/> (seconds), times <paramref name="alpha"/> (0..1).</summary>
    public abstract void Apply(SkeletonPose skeleton, float time, float alpha);
}
