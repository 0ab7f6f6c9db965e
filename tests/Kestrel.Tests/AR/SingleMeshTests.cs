/*
 * Checks the geometry that SingleMesh generates: a flat grid, a tetrahedron, a disc, a ring and a
 * sphere. A draw call leaves its arrays in the vertices, uv and triangles fields and shows the
 * mesh on the scene object named by SingleMesh.CellName. The tests therefore compare the fields
 * with computed points and read the shown mesh through ShownMesh for normals and counts. Later
 * draws reuse the same object, so a mesh needed for comparison has to be fetched before the next
 * draw.
 */
using System.Numerics;
using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.AR;

public sealed class SingleMeshTests : IDisposable
{
    private readonly KestrelBed _bed = new();
    /// <summary>
    /// Field initializers run in textual order, so the engine of _bed exists before this scene
    /// object is created.
    /// </summary>
    private readonly SingleMesh _shapes = new SceneObject("Shapes").AddComponent<SingleMesh>();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The counts follow from the layout. The grid has 6 * 6 vertices and 5 * 5 * 6 indices, the
    /// tetrahedron 4 * 3 of both. The disc has 36 slices of 3 vertices, the ring 36 quads of 4
    /// vertices and 6 indices. The sphere has 50 triangles at each pole and 48 * 50 quads between:
    /// 300 + 9600 = 9900 vertices and 300 + 14400 = 14700 indices.
    /// </summary>
    [Theory]
    [InlineData(nameof(SingleMesh.DrawZhengfangXing), 36, 36, 150)]
    [InlineData(nameof(SingleMesh.DrawSanLingzhui), 12, 0, 12)]
    [InlineData(nameof(SingleMesh.DrawYuan), 108, 108, 108)]
    [InlineData(nameof(SingleMesh.DrawYuanHuan), 144, 144, 216)]
    [InlineData(nameof(SingleMesh.DrawQiu), 9900, 9900, 14700)]
    public void Each_shape_has_its_counts_and_shows_on_MyCell(string draw, int vertices, int uv, int indices)
    {
        Draw(draw);

        Assert.Equal((vertices, uv, indices), (_shapes.vertices.Length, _shapes.uv.Length, _shapes.triangles.Length));
        var shown = ShownMesh();
        Assert.Equal(vertices, shown.VertexCount);
        Assert.Equal(_shapes.triangles, shown.Triangles);
        Assert.Equal(vertices, shown.Normals.Length);
    }

    [Fact]
    public void The_default_grid_is_five_by_five_cells_of_a_fifth_facing_up()
    {
        _shapes.DrawZhengfangXing();

        Near.Equal(new Vector3(0.2f, 0, 0), _shapes.vertices[1]);
        Near.Equal(new Vector3(0, 0, 0.2f), _shapes.vertices[6]);
        // Rows hold six vertices with x running fastest, so row 4, column 3 is index 27, at x = 3
        // / 5 and z = 4 / 5.
        Near.Equal(new Vector3(0.6f, 0, 0.8f), _shapes.vertices[4 * 6 + 3]);
        Near.Equal(new Vector3(1, 0, 1), _shapes.vertices[35]);
        Near.Equal(new Vector2(0.6f, 0.8f), _shapes.uv[4 * 6 + 3]);
        Assert.Equal([0, 7, 1, 0, 6, 7], _shapes.triangles[..6]);
        Assert.Equal([28, 35, 29, 28, 34, 35], _shapes.triangles[^6..]);
        Assert.All(ShownMesh().Normals, n => Near.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Disc_and_ring_step_ten_degrees_clockwise_from_up_and_face_the_camera()
    {
        var tenDegrees = new Vector3(MathF.Sin(MathF.PI / 18), MathF.Cos(MathF.PI / 18), 0);

        _shapes.DrawYuan();
        Near.Equal([Vector3.Zero, Vector3.UnitY, tenDegrees], _shapes.vertices[..3]);
        // Index 105 is 35 * 3, the start of the last slice; its three corners carry their own UVs.
        Near.Equal([Vector2.Zero, Vector2.UnitX, Vector2.UnitY], _shapes.uv[105..]);
        Assert.All(ShownMesh().Normals, n => Near.Equal(-Vector3.UnitZ, n));

        _shapes.DrawYuanHuan();
        Near.Equal([Vector3.UnitY, tenDegrees, Vector3.UnitY / 2, tenDegrees / 2], _shapes.vertices[..4]);
        // This is the outer end of the last quad, back at the top after 36 steps of ten degrees,
        // so rounding needs a wider tolerance.
        Near.Equal(Vector3.UnitY, _shapes.vertices[^3], 1e-4f);
        Assert.Equal([140, 141, 142, 141, 143, 142], _shapes.triangles[^6..]);
        Assert.All(ShownMesh().Normals, n => Near.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void The_tetrahedron_gives_each_face_its_own_vertices_facing_out()
    {
        _shapes.DrawSanLingzhui();

        Near.Equal([Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, Vector3.Zero, Vector3.UnitX], _shapes.vertices[..6]);
        var normals = ShownMesh().Normals;
        // Indices 0, 3, 6 and 9 are the first vertices of the four faces. Corners are not shared,
        // so each normal belongs to one face alone.
        Near.Equal(-Vector3.UnitZ, normals[0]);
        Near.Equal(-Vector3.UnitY, normals[3]);
        Near.Equal(Vector3.Normalize(Vector3.One), normals[6]);
        Near.Equal(-Vector3.UnitX, normals[9]);
    }

    [Fact]
    public void The_sphere_runs_pole_to_pole_with_every_face_outward()
    {
        _shapes.DrawQiu();

        var v = _shapes.vertices;
        Near.Equal([Vector3.UnitZ, new(0.06279052f, 0, 0.9980267f)], v[..2]);
        // The 50 triangles at the first pole take 150 vertices, so index 150 opens the first row
        // of quads, one step of 0.02 down from the pole.
        Near.Equal(new Vector3(MathF.Sin(0.02f * MathF.PI), 0, MathF.Cos(0.02f * MathF.PI)), v[150]);
        Near.Equal(new Vector3(0, MathF.Sin(0.5f * MathF.PI), MathF.Cos(0.5f * MathF.PI)), _shapes.GetPoint(0.25f, 0.5f));
        Near.Equal(-Vector3.UnitZ, v[^3]);
        Near.Equal(new Vector3(0.06279046f, 0, -0.9980267f), v[^1]);
        Near.Equal(new Vector2(0, 0.02f), _shapes.uv[150]);
        Near.Equal(new Vector2(0.98f, 1), _shapes.uv[^3]);
        Assert.Equal([150, 152, 151, 151, 152, 153], _shapes.triangles[150..156]);
        Assert.Equal([9897, 9899, 9898], _shapes.triangles[^3..]);
        var normals = ShownMesh().Normals;
        // On a unit sphere the outward direction at a point is the point itself. The 0.99 leaves
        // about 8 degrees for flat facets, which span 7.2 by 3.6 degrees.
        for (var i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(normals[i], v[i]) > 0.99f, $"vertex {i} at {v[i]} faces {normals[i]}");
    }

    [Fact]
    public void A_later_draw_replaces_the_mesh_on_the_one_MyCell()
    {
        // The object exists beforehand without a MeshFilter, so drawing has to find it by name and
        // add what it lacks.
        var existing = new SceneObject(SingleMesh.CellName);
        var material = new Material(Shader.UnlitColor, "Cell");
        _shapes.mat = material;

        _shapes.DrawZhengfangXing();
        var first = ShownMesh();
        _shapes.DrawSanLingzhui();

        Assert.Single(SceneObject.FindObjectsOfType<MeshFilter>());
        Assert.Same(existing, SceneObject.FindObjectOfType<MeshFilter>()!.SceneObject);
        Assert.Equal(12, ShownMesh().VertexCount);
        Assert.Empty(ShownMesh().Uv);
        Assert.True(first.IsDestroyed);
        Assert.Same(material, existing.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_grid_without_cells_is_refused_by_name()
    {
        _shapes.segment = 0;

        var error = Assert.Throws<InvalidOperationException>(_shapes.DrawZhengfangXing);
        Assert.Contains("segment must be at least 1, got 0", error.Message, StringComparison.Ordinal);
        // The refusal comes before the cell object is created, so a failed draw leaves nothing in
        // the scene.
        Assert.Null(SceneObject.Find(SingleMesh.CellName));
    }

    private static Mesh ShownMesh() => SceneObject.Find(SingleMesh.CellName)!.GetComponent<MeshFilter>()!.Mesh!;

    private void Draw(string shape)
    {
        // A name without an arm of its own falls through to the sphere, so a shape added to the
        // theory needs an arm here too.
        Action draw = shape switch
        {
            nameof(SingleMesh.DrawZhengfangXing) => _shapes.DrawZhengfangXing,
            nameof(SingleMesh.DrawSanLingzhui) => _shapes.DrawSanLingzhui,
            nameof(SingleMesh.DrawYuan) => _shapes.DrawYuan,
            nameof(SingleMesh.DrawYuanHuan) => _shapes.DrawYuanHuan,
            _ => _shapes.DrawQiu,
        };
        draw();
    }
}
