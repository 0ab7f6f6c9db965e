/*
 * Draws a filled ellipse by one of two routes. The constructor precomputes a polygon outline in
 * bone space; Draw asks the backend for an ellipse when the combined transform is axis-aligned and
 * fills the outline otherwise.
 */
using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>A filled ellipse centred on its offset; a circle when both radii are equal.</summary>
public sealed class EllipseAttachment : Attachment
{
    private const int Segments = 32;

    private readonly Vector2[] _outline;

    public EllipseAttachment(string name, float x, float y, float rotation, Vector4 color, float radiusX, float radiusY)
        : base(name, x, y, rotation, color)
    {
        RadiusX = radiusX;
        RadiusY = radiusY;
        _outline = ShapeFill.ToBoneSpace(ShapeFill.EllipseOutline(radiusX, radiusY, Segments), LocalTransform);
    }

    public float RadiusX { get; }

    public float RadiusY { get; }

    internal override void Draw(IGraphicsBackend graphics, Matrix3x2 boneToScreen, Color color)
    {
        var toScreen = LocalTransform * boneToScreen;
        if (ShapeFill.IsAxisAligned(toScreen))
        {
            var centre = Vector2.Transform(Vector2.Zero, toScreen);
            // Abs drops the sign of a mirrored scale: radius 10 with M11 = -2 gives 20.
            graphics.FillEllipse(centre, RadiusX * MathF.Abs(toScreen.M11), RadiusY * MathF.Abs(toScreen.M22), color);
            return;
        }
        // The outline already includes LocalTransform, so passing toScreen would apply offset and
        // rotation twice.
        ShapeFill.FillOutline(graphics, _outline, [], boneToScreen, color);
    }
}
