using System.Numerics;

namespace Facets.Skeleton;

/// <summary>One slot of a posed skeleton: the bone it follows, its current colour and attachment. Main thread only.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    /// <summary>Red, green, blue, alpha in 0..1; written by colour timelines.</summary>
    public Vector4 Color { get; set; }

    /// <summary>What the slot draws now; null draws nothing.</summary>
    public Attachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.Attachment;
    }
}
