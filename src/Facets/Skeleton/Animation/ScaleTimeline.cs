namespace Facets.Skeleton;

/// <summary>Keyed x/y factors that multiply the bone's setup scale (1 keeps it).</summary>
internal sealed class ScaleTimeline(int boneIndex, Keyframes keyframes) : Timeline(keyframes)
{
    public override void Apply(SkeletonPose skeleton, float time, float alpha)
    {
        Span<float> factor = stackalloc float[2];
        Keyframes.Evaluate(time, factor);
        var bone = skeleton.Bones[boneIndex];
        bone.ScaleX += bone.Data.ScaleX * (factor[0] - 1) * alpha;
        bone.ScaleY += bone.Data.ScaleY * (factor[1] - 1) * alpha;
    }
}
