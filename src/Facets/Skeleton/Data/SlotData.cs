using System.Numerics;

namespace Facets.Skeleton;

/// <summary>The setup state of a slot: the bone it follows, its colour (multiplies the attachment's) and what it draws.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone, Vector4 color, Attachment? attachment)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Color = color;
        Attachment = attachment;
    }

    /// <summary>Position in <see cref="SkeletonData.Slots"/>, which is also the draw order (first is drawn first, at the back).</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>Red, green, blue, alpha in 0..1.</summary>
    public Vector4 Color { get; }

    /// <summary>The shape drawn by this slot; null draws nothing.</summary>
    public Attachment? Attachment { get; }
}
