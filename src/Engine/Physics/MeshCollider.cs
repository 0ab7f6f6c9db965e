using System.Numerics;

namespace Engine;

/// <summary>
/// The triangles of a mesh, in local space: its own <see cref="Mesh"/>, or else the mesh of its object's
/// <see cref="MeshFilter"/>. Rays hit triangles from their front only, as they are drawn.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Scenes set this field by name.
#pragma warning disable IDE1006
    [SerializeField] private Mesh? mesh;
#pragma warning restore IDE1006

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    private Mesh? Shape => mesh ?? GetComponent<MeshFilter>()?.Mesh;

    private protected override Bounds LocalBounds => Shape?.Bounds ?? default;

    private protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (Shape is not { } shape) return false;
        var vertices = shape.VertexSpan;
        var triangles = shape.TriangleSpan;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            var face = Mesh.FaceNormal(a, b, c);
            // Only fronts: the ray must come against the face's normal.
            if (Vector3.Dot(face, direction) >= 0) continue;
            if (!Intersect(origin, direction, a, b, c, out var hit) || hit >= t) continue;
            t = hit;
            normal = Vector3.Normalize(face);
        }
        return !float.IsPositiveInfinity(t);
    }

    // Möller–Trumbore: solves origin + t × direction = a + u (b − a) + v (c − a).
    private static bool Intersect(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        Vector3 ab = b - a, ac = c - a;
        var p = Vector3.Cross(direction, ac);
        var determinant = Vector3.Dot(ab, p);
        if (MathF.Abs(determinant) < 1e-12f) return false;
        var inverse = 1 / determinant;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, ab);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(ac, q) * inverse;
        return t >= 0;
    }
}
