/*
 * Supplies the built-in cube, sphere, plane and quad meshes, and ready-made scene objects that use
 * them. CreateObject takes its mesh from Get, which looks in a static dictionary and generates a
 * mesh only when no live one is stored. The flat-sided shapes are assembled from square grids
 * through MeshBuilder, while the sphere computes its vertices and indices itself. Since callers
 * receive the stored instance, a change to one mesh shows in every object that uses it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builds the built-in meshes once each; renderers share them. Main thread only.</summary>
public static class PrimitiveMeshes
{
    private const int SphereSegments = 24;
    private const int SphereRings = 16;
    private const int PlaneCells = 10;
    private const float PlaneSize = 10;

    private static readonly Dictionary<PrimitiveType, Mesh> Built = [];

    /// <summary>The shared mesh of a primitive; do not change it (copy it into a new mesh instead).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        if (type == PrimitiveType.None) throw new ArgumentException("PrimitiveType.None has no mesh.", nameof(type));
        // A stored mesh that has been destroyed counts as missing, so it is rebuilt and its entry
        // overwritten below.
        if (Built.TryGetValue(type, out var mesh) && !mesh.IsDestroyed) return mesh;
        mesh = type switch
        {
            PrimitiveType.Cube => Cube(),
            PrimitiveType.Sphere => Sphere(),
            PrimitiveType.Plane => Grid("Plane", Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, PlaneSize / 2, PlaneCells),
            _ => Grid("Quad", Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 1),
        };
        Built[type] = mesh;
        return mesh;
    }

    /// <summary>A new object with a filter, a renderer (a lit white material) and a fitting collider for the primitive.</summary>
    public static SceneObject CreateObject(PrimitiveType type, string? name = null)
    {
        var sceneObject = new SceneObject(name ?? type.ToString());
        sceneObject.AddComponent<MeshFilter>().Mesh = Get(type);
        // Each object gets a new material, so unlike the mesh it can be changed without affecting
        // other primitives.
        sceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Default");
        if (type == PrimitiveType.Sphere) sceneObject.AddComponent<SphereCollider>();
        else if (type == PrimitiveType.Cube) sceneObject.AddComponent<BoxCollider>();
        else sceneObject.AddComponent<MeshCollider>();
        return sceneObject;
    }

    private static Mesh Cube()
    {
        var builder = new MeshBuilder();
        // Each face sits 0.5 along its normal with half size 0.5, giving edge 1. The y faces take
        // their up vector from z, because y would be parallel to their normal.
        foreach (var (normal, up) in new[]
                 {
                     (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
                     (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
                 })
            builder.AddGrid(normal * 0.5f, normal, up, 0.5f, 1);
        return builder.Build("Cube");
    }

    private static Mesh Grid(string name, Vector3 center, Vector3 normal, Vector3 up, float halfSize, int cells)
    {
        var builder = new MeshBuilder();
        builder.AddGrid(center, normal, up, halfSize, cells);
        return builder.Build(name);
    }

    private static Mesh Sphere()
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var ring = 0; ring <= SphereRings; ring++)
        {
            var theta = MathF.PI * ring / SphereRings;
            // The inclusive bound repeats the first column at the seam: segments 0 and 24 share a
            // position but need u = 0 and u = 1.
            for (var segment = 0; segment <= SphereSegments; segment++)
            {
                var phi = 2 * MathF.PI * segment / SphereSegments;
                // Theta runs from the +y pole to the -y pole; phi starts at +z and reaches +x at
                // segment 6.
                vertices.Add(0.5f * new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi)));
                uv.Add(new Vector2((float)segment / SphereSegments, 1 - (float)ring / SphereRings));
            }
        }
        var triangles = new List<int>();
        const int Row = SphereSegments + 1;
        for (var ring = 0; ring < SphereRings; ring++)
        {
            for (var segment = 0; segment < SphereSegments; segment++)
            {
                // Corners of one cell, with c and d one ring below a and b: ring 1, segment 2
                // gives 27, 28, 52, 53.
                int a = ring * Row + segment, b = a + 1, c = a + Row, d = c + 1;
                // At each pole one cell edge shrinks to a point, so the triangle containing that
                // edge is skipped.
                if (ring > 0) triangles.AddRange([a, d, b]);
                if (ring < SphereRings - 1) triangles.AddRange([a, c, d]);
            }
        }
        var mesh = new Mesh("Sphere") { Vertices = [.. vertices] };
        mesh.Uv = [.. uv];
        mesh.Triangles = [.. triangles];
        // The sphere is centred on the origin, so a vertex's direction is its normal.
        mesh.Normals = [.. vertices.Select(Vector3.Normalize)];
        mesh.RecalculateBounds();
        return mesh;
    }
}
