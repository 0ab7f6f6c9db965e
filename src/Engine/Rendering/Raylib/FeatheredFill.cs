using System.Numerics;
using Rl = Raylib_cs;

namespace Engine;

/// <summary>
/// Fills a convex outline with a rim one pixel wide that fades from the colour to transparent across the edge, so
/// curves are smooth also where the window got no multisampling. Main thread, inside a Raylib frame.
/// </summary>
internal sealed class FeatheredFill
{
    /// <summary>Width of the fading rim, centred on the outline, in pixels.</summary>
    public const float RimWidth = 1f;

    private readonly List<Vector2> _outline = [];

    /// <summary>The outline to fill, in order round the shape; filled by <see cref="Fill"/>.</summary>
    public List<Vector2> Outline => _outline;

    public void Fill(Color color)
    {
        var count = _outline.Count;
        if (count < 3) return;
        var centre = Vector2.Zero;
        foreach (var point in _outline) centre += point;
        centre /= count;
        var clear = color with { A = 0 };
        Rl.Rlgl.Begin((int)Rl.DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            var (inner, outer) = Rim(i, centre);
            var (nextInner, nextOuter) = Rim((i + 1) % count, centre);
            Triangle(centre, color, inner, color, nextInner, color);
            Triangle(inner, color, outer, clear, nextOuter, clear);
            Triangle(inner, color, nextOuter, clear, nextInner, color);
        }
        Rl.Rlgl.End();
        _outline.Clear();
    }

    // The outline point moved half the rim in and out along its normal (across its neighbours, pointing away from the centre).
    private (Vector2 Inner, Vector2 Outer) Rim(int i, Vector2 centre)
    {
        var count = _outline.Count;
        var point = _outline[i];
        var along = _outline[(i + 1) % count] - _outline[(i + count - 1) % count];
        var normal = along == Vector2.Zero ? point - centre : new Vector2(along.Y, -along.X);
        if (Vector2.Dot(normal, point - centre) < 0) normal = -normal;
        normal = normal == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(normal) * (RimWidth / 2);
        // A shape thinner than the rim keeps its centre; the rim never crosses over it.
        var inward = Vector2.Distance(point, centre) > RimWidth ? normal : Vector2.Zero;
        return (point - inward, point + normal);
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
