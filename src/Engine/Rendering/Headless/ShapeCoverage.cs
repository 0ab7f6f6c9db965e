using System.Numerics;

namespace Engine;

/// <summary>Inside tests for the headless rasteriser's shapes, evaluated at pixel centres.</summary>
internal static class ShapeCoverage
{
    public static float ClampRadius(Rect rect, float radius) => Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);

    public static bool InRoundedRect(Rect rect, float radius, Vector2 p)
    {
        if (!rect.Contains(p)) return false;
        var r = ClampRadius(rect, radius);
        // Distance to the rectangle shrunk by the radius; corners are the only places it exceeds zero.
        // A radius of half the side can put the shrunk edges a rounding step past each other; keep them ordered.
        var dx = p.X - Math.Clamp(p.X, rect.X + r, MathF.Max(rect.X + r, rect.XMax - r));
        var dy = p.Y - Math.Clamp(p.Y, rect.Y + r, MathF.Max(rect.Y + r, rect.YMax - r));
        return dx * dx + dy * dy <= r * r;
    }

    public static Rect Inset(Rect rect, float by) =>
        new(rect.X + by, rect.Y + by, MathF.Max(0, rect.Width - 2 * by), MathF.Max(0, rect.Height - 2 * by));

    public static bool InEllipse(Vector2 center, float radiusX, float radiusY, Vector2 p)
    {
        var nx = (p.X - center.X) / radiusX;
        var ny = (p.Y - center.Y) / radiusY;
        return nx * nx + ny * ny <= 1;
    }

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
