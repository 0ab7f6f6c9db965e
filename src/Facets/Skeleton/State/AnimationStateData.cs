namespace Facets.Skeleton;

/// <summary>Settings shared by the animation states of one skeleton data: the cross-fade used when entries change.</summary>
public sealed class AnimationStateData
{
    private float _defaultMix;

    public AnimationStateData(SkeletonData skeletonData)
    {
        ArgumentNullException.ThrowIfNull(skeletonData);
        SkeletonData = skeletonData;
    }

    public SkeletonData SkeletonData { get; }

    /// <summary>Seconds over which a new entry cross-fades from the one it replaces; 0 switches at once. Applies to entries created afterwards.</summary>
    public float DefaultMix
    {
        get => _defaultMix;
        set => _defaultMix = TimeValue.RequireNotNegative(value, "The default mix (seconds)", nameof(value));
    }
}
