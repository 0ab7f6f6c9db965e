using System.Numerics;
using Rl = Raylib_cs;

namespace Engine;

/// <summary>
/// Fills a simple outline with a rim one pixel wide that fades from the colour to transparent across the edge, so
/// edges are smooth also where the window got no multisampling. Main thread, inside a Raylib frame.
/// </summary>
internal sealed class FeatheredFill
{
    /// <summary>Width of the fading rim, centred on the outline, in pixels.</summary>
    public const float RimWidth = 1f;

    // Bounds how far a sharp corner's rim reaches along its bisector (four half-rims), so a spike's rim stays near its tip.
    private const float SharpestCornerCosine = 0.25f;

    private readonly List<Vector2> _outline = [];
    private readonly List<Vector2> _inner = [];
    private readonly List<Vector2> _outer = [];

    /// <summary>The outline to fill, in order round the shape (either winding); filled by <see cref="Fill"/>.</summary>
    public List<Vector2> Outline => _outline;

    /// <summary>Fills the outline, a convex one as a fan, otherwise by <paramref name="triangles"/> (three outline indices each).</summary>
    public void Fill(ReadOnlySpan<int> triangles, Color color)
    {
        var count = _outline.Count;
        if (count < 3)
        {
            _outline.Clear();
            return;
        }
        BuildRim();
        var clear = color with { A = 0 };
        Rl.Rlgl.Begin((int)Rl.DrawMode.Triangles);
        if (triangles.IsEmpty)
        {
            var centre = Vector2.Zero;
            foreach (var point in _inner) centre += point;
            centre /= count;
            for (var i = 0; i < count; i++) Triangle(centre, color, _inner[i], color, _inner[(i + 1) % count], color);
        }
        else
        {
            for (var i = 0; i + 2 < triangles.Length; i += 3) Triangle(_inner[triangles[i]], color, _inner[triangles[i + 1]], color, _inner[triangles[i + 2]], color);
        }
        for (var i = 0; i < count; i++)
        {
            var next = (i + 1) % count;
            Triangle(_inner[i], color, _outer[i], clear, _outer[next], clear);
            Triangle(_inner[i], color, _outer[next], clear, _inner[next], color);
        }
        Rl.Rlgl.End();
        _outline.Clear();
    }

    // Each outline point moved half the rim in and out along its corner's bisector, outward by the outline's winding.
    private void BuildRim()
    {
        var count = _outline.Count;
        var area = 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            Vector2 a = _outline[i], b = _outline[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
            (minX, minY, maxX, maxY) = (MathF.Min(minX, a.X), MathF.Min(minY, a.Y), MathF.Max(maxX, a.X), MathF.Max(maxY, a.Y));
        }
        var outward = area >= 0 ? 1f : -1f;
        // A shape thinner than the rim keeps its inside whole; the rim never crosses over it.
        var inwardShare = MathF.Min(maxX - minX, maxY - minY) > 2 * RimWidth ? 1f : 0f;
        _inner.Clear();
        _outer.Clear();
        for (var i = 0; i < count; i++)
        {
            var point = _outline[i];
            var before = EdgeNormal(_outline[(i + count - 1) % count], point, outward);
            var after = EdgeNormal(point, _outline[(i + 1) % count], outward);
            var bisector = before + after;
            bisector = bisector.LengthSquared() < 1e-6f ? (before == Vector2.Zero ? after : before) : Vector2.Normalize(bisector);
            var reach = RimWidth / 2 / MathF.Max(Vector2.Dot(bisector, before == Vector2.Zero ? after : before), SharpestCornerCosine);
            _inner.Add(point - bisector * (reach * inwardShare));
            _outer.Add(point + bisector * reach);
        }
    }

    private static Vector2 EdgeNormal(Vector2 from, Vector2 to, float outward)
    {
        var along = to - from;
        return along == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(new Vector2(along.Y, -along.X) * outward);
    }

    // Raylib culls clockwise triangles, so each goes counter-clockwise on the y-down screen.
    private static void Triangle(Vector2 a, Color colorA, Vector2 b, Color colorB, Vector2 c, Color colorC)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, colorB, c, colorC) = (c, colorC, b, colorB);
        Vertex(a, colorA);
        Vertex(b, colorB);
        Vertex(c, colorC);
    }

    private static void Vertex(Vector2 point, Color color)
    {
        Rl.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rl.Rlgl.Vertex2f(point.X, point.Y);
    }
}
