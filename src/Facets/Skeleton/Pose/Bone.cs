using System.Numerics;

namespace Facets.Skeleton;

/// <summary>
/// One bone of a posed skeleton: its local pose (written by animations) and its world transform (skeleton space,
/// pixels, y down), which <see cref="SkeletonPose.UpdateWorldTransform"/> computes from the bone tree. Main thread only.
/// </summary>
public sealed class Bone
{
    private const float DegreesToRadians = MathF.PI / 180;
    private const float RadiansToDegrees = 180 / MathF.PI;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees clockwise, relative to the parent.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>Bone space to skeleton space, as of the last <see cref="SkeletonPose.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldTransform { get; private set; } = Matrix3x2.Identity;

    /// <summary>The bone's origin in skeleton space.</summary>
    public Vector2 WorldPosition => WorldTransform.Translation;

    /// <summary>Direction of the bone's x axis in skeleton space, degrees clockwise.</summary>
    public float WorldRotation => MathF.Atan2(WorldTransform.M12, WorldTransform.M11) * RadiansToDegrees;

    /// <summary>A point given in bone space, in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldTransform);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Scale, then rotate, then move within the parent; the parent's world transform must be current.</summary>
    internal void UpdateWorldTransform()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY)
            * Matrix3x2.CreateRotation(Rotation * DegreesToRadians)
            * Matrix3x2.CreateTranslation(X, Y);
        WorldTransform = Parent is null ? local : local * Parent.WorldTransform;
    }
}
