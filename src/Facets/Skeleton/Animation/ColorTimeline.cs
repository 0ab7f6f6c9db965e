using System.Numerics;

namespace Facets.Skeleton;

/// <summary>Keyed slot colours (red, green, blue, alpha in 0..1) that replace the slot's setup colour.</summary>
internal sealed class ColorTimeline(int slotIndex, Keyframes keyframes) : Timeline(keyframes)
{
    public override void Apply(SkeletonPose skeleton, float time, float alpha)
    {
        Span<float> rgba = stackalloc float[4];
        Keyframes.Evaluate(time, rgba);
        var slot = skeleton.Slots[slotIndex];
        slot.Color += (new Vector4(rgba[0], rgba[1], rgba[2], rgba[3]) - slot.Data.Color) * alpha;
    }
}
