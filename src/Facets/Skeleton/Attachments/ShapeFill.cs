using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>Shared geometry for drawing attachments: outlines of convex shapes and the axis-aligned shortcut.</summary>
internal static class ShapeFill
{
    /// <summary>Below this, a transform's shear or rotation terms count as zero, so the backend's own shapes can be used.</summary>
    private const float AxisAlignedTolerance = 1e-4f;

    // Outlines up to this many points are transformed on the stack.
    private const int MaxStackPoints = 256;

    /// <summary>True when the transform only scales (positively or negatively) and translates.</summary>
    public static bool IsAxisAligned(Matrix3x2 m) => MathF.Abs(m.M12) < AxisAlignedTolerance && MathF.Abs(m.M21) < AxisAlignedTolerance;

    /// <summary>The screen rectangle covering a box of the given size centred on the origin of <paramref name="m"/>.</summary>
    public static Rect AxisAlignedBox(Matrix3x2 m, float width, float height)
    {
        var a = Vector2.Transform(new Vector2(-width / 2, -height / 2), m);
        var b = Vector2.Transform(new Vector2(width / 2, height / 2), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Fills an outline (points in order) with smooth edges; <paramref name="triangles"/> as the backend takes them.</summary>
    public static void FillOutline(IGraphicsBackend graphics, ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> triangles, Matrix3x2 m, Color color)
    {
        Span<Vector2> screen = outline.Length <= MaxStackPoints ? stackalloc Vector2[outline.Length] : new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) screen[i] = Vector2.Transform(outline[i], m);
        graphics.FillPolygon(screen, triangles, color);
    }

    /// <summary>Points around an ellipse centred on the origin, clockwise on screen.</summary>
    public static Vector2[] EllipseOutline(float radiusX, float radiusY, int segments)
    {
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var angle = 2 * MathF.PI * i / segments;
            points[i] = new Vector2(radiusX * MathF.Cos(angle), radiusY * MathF.Sin(angle));
        }
        return points;
    }

    /// <summary>Points around a rounded rectangle centred on the origin; the radius is clamped to half the shorter side.</summary>
    public static Vector2[] RoundedRectangleOutline(float width, float height, float radius, int segmentsPerCorner)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(width, height) / 2);
        var halfWidth = width / 2 - radius;
        var halfHeight = height / 2 - radius;
        // Corner centres in clockwise order starting bottom-right (y down), each sweeping a quarter turn.
        Span<Vector2> centres = [new(halfWidth, halfHeight), new(-halfWidth, halfHeight), new(-halfWidth, -halfHeight), new(halfWidth, -halfHeight)];
        var pointsPerCorner = segmentsPerCorner + 1;
        var points = new Vector2[centres.Length * pointsPerCorner];
        for (var corner = 0; corner < centres.Length; corner++)
        {
            for (var step = 0; step < pointsPerCorner; step++)
            {
                var angle = MathF.PI / 2 * (corner + (float)step / segmentsPerCorner);
                points[corner * pointsPerCorner + step] = centres[corner] + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }
        return points;
    }

    /// <summary>The outline transformed into bone space by the attachment's local transform.</summary>
    public static Vector2[] ToBoneSpace(Vector2[] outline, Matrix3x2 local)
    {
        for (var i = 0; i < outline.Length; i++) outline[i] = Vector2.Transform(outline[i], local);
        return outline;
    }
}
