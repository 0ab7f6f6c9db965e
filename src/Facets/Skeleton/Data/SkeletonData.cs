namespace Facets.Skeleton;

/// <summary>
/// A loaded skeleton: bones (parents first), slots (in draw order) and named animations. Immutable and shareable by
/// any number of <see cref="SkeletonPose"/> instances. Created by <see cref="SkeletonJsonReader"/>.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, Animation> _animationsByName;

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, IReadOnlyList<Animation> animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Animations = animations;
        _animationsByName = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    /// <summary>The skeleton's name, for messages.</summary>
    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Animation> Animations { get; }

    /// <summary>The animation of that name (case-sensitive), or null.</summary>
    public Animation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);

    /// <summary>The bone of that name, or null.</summary>
    public BoneData? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    /// <summary>The slot of that name, or null.</summary>
    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);
}
