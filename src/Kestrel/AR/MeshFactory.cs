using System.Numerics;
using Engine;

namespace Kestrel.AR;

/// <summary>Builds flat ring sectors: the usual shape of a range or direction indicator on the floor.</summary>
public class MeshFactory
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>
    /// A new mesh of a ring sector in the horizontal plane, centred on the x axis and facing up: <paramref name="segments"/>
    /// steps (at least one) between <paramref name="innerRadius"/> and <paramref name="radius"/> over
    /// <paramref name="angleDegree"/> degrees. The outer circle touches the edges of the texture. No normals are set (lit
    /// drawing then uses each triangle's facing).
    /// </summary>
    public Mesh Create(float radius, int segments, float innerRadius, float angleDegree)
    {
        var steps = segments < 2 ? 1 : segments;
        var vertices = new Vector3[2 * steps + 2];
        var triangles = new int[steps * 6];
        var uv = new Vector2[vertices.Length];

        var opening = angleDegree * DegreesToRadians;
        var angle = opening / 2;
        var step = opening / steps;
        for (var k = 0; k <= steps; k++)
        {
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            vertices[2 * k] = new Vector3(cos * innerRadius, 0, sin * innerRadius);
            vertices[2 * k + 1] = new Vector3(cos * radius, 0, sin * radius);
            angle -= step;
        }

        for (var s = 0; s < steps; s++)
        {
            var c = 2 * s;
            var t = s * 6;
            triangles[t] = c;
            triangles[t + 1] = c + 1;
            triangles[t + 2] = c + 3;
            triangles[t + 3] = c + 3;
            triangles[t + 4] = c + 2;
            triangles[t + 5] = c;
        }

        for (var i = 0; i < vertices.Length; i++)
            uv[i] = new Vector2(vertices[i].X / radius * 0.5f + 0.5f, vertices[i].Z / radius * 0.5f + 0.5f);

        var mesh = new Mesh("Sector") { Vertices = vertices, Triangles = triangles, Uv = uv };
        // The engine culls by bounds, which it does not derive from the vertices by itself.
        mesh.RecalculateBounds();
        return mesh;
    }
}
