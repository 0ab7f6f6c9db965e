/*
 * Tests the flat ring sector that MeshFactory builds: exact vertices, indices and texture
 * coordinates for one segment, counts for several, and the side it faces.
 */
using System.Numerics;
using Kestrel.AR;

namespace Kestrel.Tests.AR;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// The sine and cosine of 45 degrees, so a point at radius r on the sector's edge has x and z
    /// of r * Diagonal.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    [Fact]
    public void A_quarter_sector_spans_minus_45_to_45_degrees_round_the_x_axis()
    {
        var mesh = new MeshFactory().Create(2, 1, 1, 90);

        Near.Equal(
            [new(Diagonal, 0, Diagonal), new(2 * Diagonal, 0, 2 * Diagonal), new(Diagonal, 0, -Diagonal), new(2 * Diagonal, 0, -2 * Diagonal)],
            mesh.Vertices);
        Assert.Equal([0, 1, 3, 3, 2, 0], mesh.Triangles);
        // The outer radius reaches the texture's edge: x / 2 * 0.5 + 0.5.
        Near.Equal(
            [new(0.5f + Diagonal / 4, 0.5f + Diagonal / 4), new(0.5f + Diagonal / 2, 0.5f + Diagonal / 2),
                new(0.5f + Diagonal / 4, 0.5f - Diagonal / 4), new(0.5f + Diagonal / 2, 0.5f - Diagonal / 2)],
            mesh.Uv);
        Assert.Empty(mesh.Normals);
        Near.Equal(new Vector3(Diagonal, 0, -2 * Diagonal), mesh.Bounds.Min);
    }

    /// <summary>
    /// Each segment border has an inner and an outer vertex: 12 segments have 13 borders, so 26
    /// vertices and 24 triangles.
    /// </summary>
    [Theory]
    [InlineData(-3, 4)]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 6)]
    [InlineData(12, 26)]
    public void Fewer_than_two_segments_make_one(int segments, int vertexCount)
    {
        var mesh = new MeshFactory().Create(3, segments, 1, 120);

        Assert.Equal(vertexCount, mesh.VertexCount);
        Assert.Equal((vertexCount - 2) * 3, mesh.Triangles.Length);
    }

    [Fact]
    public void The_sector_faces_up_so_a_floor_indicator_shows_from_above()
    {
        var mesh = new MeshFactory().Create(1, 8, 0.5f, 270);
        // Normals come from the triangles' winding, so a reversed index order would fail here.
        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Near.Equal(Vector3.UnitY, n));
    }
}
