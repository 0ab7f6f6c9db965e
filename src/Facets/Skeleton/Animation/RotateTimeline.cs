namespace Facets.Skeleton;

/// <summary>Keyed angles in degrees, added to the bone's setup rotation.</summary>
internal sealed class RotateTimeline(int boneIndex, Keyframes keyframes) : Timeline(keyframes)
{
    public override void Apply(SkeletonPose skeleton, float time, float alpha)
    {
        Span<float> angle = stackalloc float[1];
        Keyframes.Evaluate(time, angle);
        skeleton.Bones[boneIndex].Rotation += angle[0] * alpha;
    }
}
