/*
 * Merges separately generated ring sectors into one mesh, turning each about the vertical axis and
 * shifting its triangle indices as it is appended.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Kestrel.AR;

namespace HotUpdateScripts.AR;

/// <summary>The surface indicator's mesh: three arcs of a ring round a small dot, all ring sectors from <see cref="MeshFactory"/>.</summary>
public static class Reticle
{
    private const float Radius = 0.17f;
    private const float InnerRadius = 0.14f;
    /// <summary>
    /// The arcs start 120 degrees apart, so 84 leaves a 36 degree gap between neighbours.
    /// </summary>
    private const float ArcDegrees = 84f;
    private const int ArcSegments = 10;
    private const float DotRadius = 0.03f;
    private const int DotSegments = 16;

    /// <summary>A new mesh of the reticle, lying on the floor, facing up.</summary>
    public static Mesh Build()
    {
        var factory = new MeshFactory();
        // Inner radius 0 and a 360 degree sweep make the sector a full disc.
        var parts = new List<(Mesh Mesh, float Turn)>
        {
            (factory.Create(DotRadius, DotSegments, 0, 360), 0),
        };
        for (var i = 0; i < 3; i++) parts.Add((factory.Create(Radius, ArcSegments, InnerRadius, ArcDegrees), i * 120f));

        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (mesh, turn) in parts)
        {
            // Taken before this part's vertices go in: with 20 vertices already merged, the part's
            // index 3 becomes 23.
            var offset = vertices.Count;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            foreach (var vertex in mesh.Vertices) vertices.Add(Vector3.Transform(vertex, rotation));
            uv.AddRange(mesh.Uv);
            foreach (var index in mesh.Triangles) triangles.Add(index + offset);
            // Its vertices, UVs and indices are in the lists by now, so the temporary mesh can go.
            mesh.Dispose();
        }
        var reticle = new Mesh("Reticle") { Vertices = vertices.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
        reticle.RecalculateBounds();
        return reticle;
    }
}
