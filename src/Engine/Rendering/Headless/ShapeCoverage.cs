using System.Numerics;

namespace Engine;

/// <summary>Inside tests and edge coverage for the headless rasteriser's shapes, evaluated at pixel centres.</summary>
internal static class ShapeCoverage
{
    /// <summary>How far past a shape's edge a pixel centre can lie and still be partly covered.</summary>
    public const float EdgeReach = EdgeRamp / 2;

    // Coverage goes from none to full over this much distance across the edge: steeper than a pixel's box, so edges
    // stay crisp while the steps of a curve blend.
    private const float EdgeRamp = 0.5f;

    public static float ClampRadius(Rect rect, float radius) => Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);

    /// <summary>
    /// How much of the pixel centred at <paramref name="p"/> a rounded rectangle covers (0 to 1), from its signed
    /// distance to the edge: pixels the edge crosses are partly covered, so curves have no staircase.
    /// </summary>
    public static float RoundedRect(Rect rect, float radius, Vector2 p)
    {
        var r = ClampRadius(rect, radius);
        var half = new Vector2(rect.Width / 2, rect.Height / 2);
        var q = Vector2.Abs(p - rect.Center) - half + new Vector2(r);
        var distance = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        return FromDistance(distance);
    }

    public static Rect Inset(Rect rect, float by) =>
        new(rect.X + by, rect.Y + by, MathF.Max(0, rect.Width - 2 * by), MathF.Max(0, rect.Height - 2 * by));

    /// <summary>How much of the pixel centred at <paramref name="p"/> an ellipse covers (0 to 1).</summary>
    public static float Ellipse(Vector2 center, float radiusX, float radiusY, Vector2 p)
    {
        var offset = p - center;
        var scaled = new Vector2(offset.X / radiusX, offset.Y / radiusY);
        var stretched = new Vector2(scaled.X / radiusX, scaled.Y / radiusY);
        var k0 = scaled.Length();
        var k1 = stretched.Length();
        // The level set over its gradient: the distance to the edge, exact on circles and close enough near any edge.
        var distance = k1 == 0 ? -MathF.Min(radiusX, radiusY) : k0 * (k0 - 1) / k1;
        return FromDistance(distance);
    }

    /// <summary>How much of the pixel centred at <paramref name="p"/> a simple polygon of either winding covers (0 to 1).</summary>
    public static float Polygon(Vector2[] outline, Vector2 p)
    {
        var nearest = float.MaxValue;
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            Vector2 a = outline[j], b = outline[i];
            var edge = b - a;
            var along = edge == Vector2.Zero ? 0 : Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0, 1);
            nearest = MathF.Min(nearest, Vector2.DistanceSquared(p, a + along * edge));
            // Even-odd crossings of a ray to the right; works for concave outlines too.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * edge.X) inside = !inside;
        }
        var distance = MathF.Sqrt(nearest);
        return FromDistance(inside ? -distance : distance);
    }

    /// <summary>A pixel's coverage of <paramref name="color"/> as the colour to blend.</summary>
    public static Color Covered(Color color, float coverage) =>
        coverage >= 1 ? color : color with { A = (byte)MathF.Round(color.A * coverage) };

    /// <summary>True inside a convex polygon of either winding, edges included.</summary>
    public static bool InConvexPolygon(Vector2[] corners, Vector2 p)
    {
        bool anyPositive = false, anyNegative = false;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            anyPositive |= cross > 0;
            anyNegative |= cross < 0;
        }
        return !(anyPositive && anyNegative);
    }

    /// <summary>The rectangle a line of <paramref name="thickness"/> covers, as four corners.</summary>
    public static Vector2[] LineQuad(Vector2 start, Vector2 end, float thickness)
    {
        var direction = Vector2.Normalize(end - start);
        var half = new Vector2(-direction.Y, direction.X) * (thickness / 2);
        return [start + half, end + half, end - half, start - half];
    }

    /// <summary>The corners of <paramref name="rect"/> rotated by <paramref name="degrees"/> (clockwise on screen) about its centre.</summary>
    public static Vector2[] RotatedCorners(Rect rect, float degrees)
    {
        var rotation = Matrix3x2.CreateRotation(degrees * MathF.PI / 180, rect.Center);
        return
        [
            Vector2.Transform(new Vector2(rect.X, rect.Y), rotation),
            Vector2.Transform(new Vector2(rect.XMax, rect.Y), rotation),
            Vector2.Transform(new Vector2(rect.XMax, rect.YMax), rotation),
            Vector2.Transform(new Vector2(rect.X, rect.YMax), rotation),
        ];
    }

    // An edge through a pixel's centre covers half of it.
    private static float FromDistance(float distance) => Math.Clamp(0.5f - distance / EdgeRamp, 0, 1);

    public static Rect Bounds(Vector2[] points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
