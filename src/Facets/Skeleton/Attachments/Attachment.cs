using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>
/// Something a slot draws, placed in its bone's space by an offset and a rotation. Immutable once loaded;
/// drawing allocates nothing.
/// </summary>
public abstract class Attachment
{
    private const float DegreesToRadians = MathF.PI / 180;

    protected Attachment(string name, float x, float y, float rotation, Vector4 color)
    {
        Name = name;
        X = x;
        Y = y;
        Rotation = rotation;
        Color = color;
        LocalTransform = Matrix3x2.CreateRotation(rotation * DegreesToRadians) * Matrix3x2.CreateTranslation(x, y);
    }

    public string Name { get; }

    /// <summary>Offset of the shape's centre (or origin, for polygons) in bone space, pixels.</summary>
    public float X { get; }

    public float Y { get; }

    /// <summary>Degrees clockwise, relative to the bone.</summary>
    public float Rotation { get; }

    /// <summary>Red, green, blue, alpha in 0..1; multiplied by the slot colour and the draw tint.</summary>
    public Vector4 Color { get; }

    /// <summary>Attachment space to bone space.</summary>
    public Matrix3x2 LocalTransform { get; }

    /// <summary>Draws the shape; <paramref name="boneToScreen"/> maps bone space to screen pixels.</summary>
    internal abstract void Draw(IGraphicsBackend graphics, Matrix3x2 boneToScreen, Color color);
}
