namespace Facets.Skeleton;

/// <summary>Keyed x/y offsets in pixels, added to the bone's setup position.</summary>
internal sealed class TranslateTimeline(int boneIndex, Keyframes keyframes) : Timeline(keyframes)
{
    public override void Apply(SkeletonPose skeleton, float time, float alpha)
    {
        Span<float> offset = stackalloc float[2];
        Keyframes.Evaluate(time, offset);
        var bone = skeleton.Bones[boneIndex];
        bone.X += offset[0] * alpha;
        bone.Y += offset[1] * alpha;
    }
}
