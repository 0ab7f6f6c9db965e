/*
 * Splits a polygon into triangles by cutting off one corner at a time. Triangulate takes the
 * winding from the signed area, then asks FindEar for a corner that can go, records it and drops
 * its tip from the index list until three vertices remain. Its result holds vertex indices, so it
 * is valid only with the same vertices in the same order.
 */
using System.Numerics;

namespace Facets.Skeleton;

/// <summary>Splits a simple polygon (convex or not, either winding) into triangles by ear clipping, once at load time.</summary>
internal static class PolygonTriangulator
{
    /// <summary>Areas at or below this (square pixels) count as degenerate.</summary>
    private const float DegenerateArea = 1e-6f;

    /// <summary>Vertex indices, three per triangle; null when the polygon has no area or crosses itself.</summary>
    public static int[]? Triangulate(ReadOnlySpan<Vector2> vertices)
    {
        var area = SignedDoubleArea(vertices);
        // Fewer than three vertices also sum to zero and stop here, before the list capacity below
        // could turn negative.
        if (MathF.Abs(area) <= DegenerateArea) return null;
        var winding = MathF.Sign(area);

        var remaining = Enumerable.Range(0, vertices.Length).ToList();
        var triangles = new List<int>((vertices.Length - 2) * 3);
        while (remaining.Count > 3)
        {
            var ear = FindEar(vertices, remaining, winding);
            if (ear < 0) return null;
            var count = remaining.Count;
            triangles.AddRange([remaining[(ear + count - 1) % count], remaining[ear], remaining[(ear + 1) % count]]);
            // Removing only the tip keeps the rest in outline order; n vertices give n - 2
            // triangles.
            remaining.RemoveAt(ear);
        }
        if (Cross(vertices[remaining[0]], vertices[remaining[1]], vertices[remaining[2]]) * winding <= DegenerateArea) return null;
        triangles.AddRange(remaining);
        return [.. triangles];
    }

    private static int FindEar(ReadOnlySpan<Vector2> vertices, List<int> remaining, float winding)
    {
        var count = remaining.Count;
        for (var i = 0; i < count; i++)
        {
            var a = vertices[remaining[(i + count - 1) % count]];
            var b = vertices[remaining[i]];
            var c = vertices[remaining[(i + 1) % count]];
            if (Cross(a, b, c) * winding <= DegenerateArea) continue;
            var holdsAnother = false;
            for (var j = 0; j < count && !holdsAnother; j++)
            {
                // Skips the corner's own three vertices, wrap-around included: with count 5 and i
                // 0, j 4 differs by count - 1.
                if (Math.Abs(j - i) <= 1 || Math.Abs(j - i) == count - 1) continue;
                holdsAnother = InTriangle(vertices[remaining[j]], a, b, c, winding);
            }
            if (!holdsAnother) return i;
        }
        return -1;
    }

    /// <summary>
    /// Points on an edge count as inside, so a vertex touching the candidate triangle also blocks
    /// it.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float winding) =>
        Cross(a, b, p) * winding >= 0 && Cross(b, c, p) * winding >= 0 && Cross(c, a, p) * winding >= 0;

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Twice the area, signed by winding: (0,0), (1,0), (1,1), (0,1) gives 2, and the reverse order
    /// gives -2.
    /// </summary>
    private static float SignedDoubleArea(ReadOnlySpan<Vector2> vertices)
    {
        var sum = 0f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % vertices.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }
}
