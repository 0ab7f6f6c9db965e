/*
 * Draws a rounded rectangle in one of two ways, chosen on each call from the combined transform.
 * Without rotation or shear the backend's own rounded rectangle is used; otherwise the outline
 * built in the constructor is filled. That outline already contains LocalTransform, so it is drawn
 * with boneToScreen alone.
 */
using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>A filled rectangle with quarter-circle corners, centred on its offset.</summary>
public sealed class RoundedRectangleAttachment : Attachment
{
    private const int SegmentsPerCorner = 6;

    private readonly Vector2[] _outline;

    public RoundedRectangleAttachment(string name, float x, float y, float rotation, Vector4 color, float width, float height, float radius)
        : base(name, x, y, rotation, color)
    {
        Width = width;
        Height = height;
        Radius = radius;
        _outline = ShapeFill.ToBoneSpace(ShapeFill.RoundedRectangleOutline(width, height, radius, SegmentsPerCorner), LocalTransform);
    }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Corner radius in pixels; clamped to half the shorter side when drawn.</summary>
    public float Radius { get; }

    internal override void Draw(IGraphicsBackend graphics, Matrix3x2 boneToScreen, Color color)
    {
        var toScreen = LocalTransform * boneToScreen;
        if (ShapeFill.IsAxisAligned(toScreen))
        {
            // A single radius cannot follow uneven scaling, so the smaller factor is taken without
            // its sign: scales 2 and -3 double the radius.
            var radiusScale = MathF.Min(MathF.Abs(toScreen.M11), MathF.Abs(toScreen.M22));
            graphics.FillRoundedRectangle(ShapeFill.AxisAlignedBox(toScreen, Width, Height), Radius * radiusScale, color);
            return;
        }
        ShapeFill.FillOutline(graphics, _outline, [], boneToScreen, color);
    }
}
