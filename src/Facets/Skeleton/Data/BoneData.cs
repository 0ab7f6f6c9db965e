namespace Facets.Skeleton;

/// <summary>
/// The setup pose of one bone: its place relative to its parent (pixels, y down), rotation in degrees clockwise,
/// scale and drawn length. Immutable once loaded.
/// </summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent, float x, float y, float rotation, float scaleX, float scaleY, float length)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Length = length;
    }

    /// <summary>Position in <see cref="SkeletonData.Bones"/>; parents always come before their children.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The parent bone; null for a root.</summary>
    public BoneData? Parent { get; }

    public float X { get; }

    public float Y { get; }

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    /// <summary>Length along the bone's x axis, in pixels; informational (tools and debug drawing).</summary>
    public float Length { get; }
}
