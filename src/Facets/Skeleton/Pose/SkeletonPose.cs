namespace Facets.Skeleton;

/// <summary>
/// A posable instance of <see cref="SkeletonData"/>: bones and slots with their current values. Skeleton space is
/// pixels with y down, the root bones placed relative to the skeleton's origin. Main thread only.
/// </summary>
public sealed class SkeletonPose
{
    private readonly Dictionary<string, Bone> _bonesByName;
    private readonly Dictionary<string, Slot> _slotsByName;

    /// <summary>A skeleton in its setup pose with world transforms computed.</summary>
    public SkeletonPose(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
        {
            bones[boneData.Index] = new Bone(boneData, boneData.Parent is null ? null : bones[boneData.Parent.Index]);
        }
        Bones = bones;
        Slots = [.. data.Slots.Select(s => new Slot(s, bones[s.Bone.Index]))];
        _bonesByName = Bones.ToDictionary(b => b.Data.Name, StringComparer.Ordinal);
        _slotsByName = Slots.ToDictionary(s => s.Data.Name, StringComparer.Ordinal);
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones in the order of <see cref="SkeletonData.Bones"/> (parents first).</summary>
    public IReadOnlyList<Bone> Bones { get; }

    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<Slot> Slots { get; }

    public Bone? FindBone(string name) => _bonesByName.GetValueOrDefault(name);

    public Slot? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);

    /// <summary>Puts every bone and slot back to the setup pose; call <see cref="UpdateWorldTransform"/> afterwards.</summary>
    public void SetToSetupPose()
    {
        // Index loops: this runs every frame, and enumerating an interface would allocate.
        for (var i = 0; i < Bones.Count; i++) Bones[i].SetToSetupPose();
        for (var i = 0; i < Slots.Count; i++) Slots[i].SetToSetupPose();
    }

    /// <summary>Recomputes every bone's world transform from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < Bones.Count; i++) Bones[i].UpdateWorldTransform();
    }
}
