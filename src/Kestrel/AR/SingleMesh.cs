using System.Numerics;
using Engine;

namespace Kestrel.AR;

/// <summary>
/// Builds one primitive shape at a time (square grid, tetrahedron, disc, ring, sphere) and shows it on the scene
/// object "MyCell" with <see cref="mat"/>. Each draw method fills <see cref="vertices"/>, <see cref="uv"/> and
/// <see cref="triangles"/> afresh and replaces the mesh shown before. Main thread only.
/// </summary>
public class SingleMesh : EngineBehaviour
{
    /// <summary>The object the shapes are shown on, created on the first draw when the scene has none.</summary>
    public const string CellName = "MyCell";

    private const float TenDegrees = 0.17453294f;
    private const int FanSteps = 36;
    private const float TwoPi = 6.2831855f;
    private const float Pi = 3.1415927f;

    // The sphere: 50 steps around and 50 from pole to pole, every triangle and quad with vertices of its own.
    private const int SphereSteps = 50;
    private const float SphereStep = 0.02f;
    private const float CapRingRadius = 0.06279052f;
    private const float SouthCapRingRadius = 0.06279046f;
    private const float CapRingHeight = 0.9980267f;
    private const int SphereBands = SphereSteps - 2;
    private const float SouthRingV = 1 - SphereStep;

    /// <summary>Vertices of the sphere: two caps of triangles and the bands of quads between them.</summary>
    public const int SphereVertexCount = 2 * SphereSteps * 3 + SphereBands * SphereSteps * 4;

    /// <summary>Triangle indices of the sphere.</summary>
    public const int SphereIndexCount = 2 * SphereSteps * 3 + SphereBands * SphereSteps * 6;

    // Scenes and the game code use these by name.
    /// <summary>Edge length of the square grid.</summary>
    public int size = 1;

    /// <summary>Cells per edge of the square grid.</summary>
    public int segment = 5;

    /// <summary>The material of the shown mesh.</summary>
    public Material? mat;

    /// <summary>Vertex positions of the last shape built.</summary>
    public Vector3[] vertices = [];

    /// <summary>Texture coordinates of the last shape built (empty when it has none).</summary>
    public Vector2[] uv = [];

    /// <summary>Triangle list of the last shape built, three indices per triangle, clockwise seen from the front.</summary>
    public int[] triangles = [];

    private Mesh? _shown;

    /// <summary>A flat grid of <see cref="segment"/> × <see cref="segment"/> cells, <see cref="size"/> on each edge, in the
    /// xz plane from the origin, facing up.</summary>
    public void DrawZhengfangXing()
    {
        SetVertivesUV();
        SetTriangles();
        CreateMyMesh();
    }

    /// <summary>The corner tetrahedron of the unit axes, its faces outward. It has no texture coordinates.</summary>
    public void DrawSanLingzhui()
    {
        Vector3 o = Vector3.Zero, x = Vector3.UnitX, y = Vector3.UnitY, z = Vector3.UnitZ;
        vertices = [o, y, x, z, o, x, x, y, z, z, y, o];
        uv = [];
        SetTriangleOrder();
        CreateMyMesh();
    }

    /// <summary>A disc of radius 1 in the xy plane, 36 triangles from the centre, facing −z.</summary>
    public void DrawYuan()
    {
        vertices = new Vector3[FanSteps * 3];
        for (var a = 1; a <= FanSteps; a++)
        {
            var first = (a - 1) * TenDegrees;
            var second = a * TenDegrees;
            var v = (a - 1) * 3;
            vertices[v] = Vector3.Zero;
            vertices[v + 1] = new Vector3(MathF.Sin(first), MathF.Cos(first), 0);
            vertices[v + 2] = new Vector3(MathF.Sin(second), MathF.Cos(second), 0);
        }
        SetTriangleUV();
        SetTriangleOrder();
        CreateMyMesh();
    }

    /// <summary>A ring between radius 1 and 0.5 in the xy plane, 36 quads, facing −z.</summary>
    public void DrawYuanHuan()
    {
        vertices = new Vector3[FanSteps * 4];
        var previous = new Vector3(0, 1, 0);
        for (var a = 1; a <= FanSteps; a++)
        {
            var angle = a * TenDegrees;
            var current = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0);
            var v = (a - 1) * 4;
            vertices[v] = previous;
            vertices[v + 1] = current;
            vertices[v + 2] = previous / 2;
            vertices[v + 3] = current / 2;
            previous = current;
        }
        SetQuadUV();
        SetQuadOrder();
        CreateMyMesh();
    }

    /// <summary>A unit sphere about the z axis (<see cref="SphereVertexCount"/> vertices), faces outward.</summary>
    public void DrawQiu()
    {
        drawWire();
        CreateMyMesh();
    }

    /// <summary>The grid's vertices and texture coordinates, row by row.</summary>
    public void SetVertivesUV()
    {
        RequireGrid();
        var s = segment;
        var cell = (float)size / s;
        vertices = new Vector3[(s + 1) * (s + 1)];
        uv = new Vector2[vertices.Length];
        for (var i = 0; i <= s; i++)
        {
            for (var j = 0; j <= s; j++)
            {
                var index = i * (s + 1) + j;
                vertices[index] = new Vector3(cell * j, 0, cell * i);
                uv[index] = new Vector2((float)j / s, (float)i / s);
            }
        }
    }

    /// <summary>The grid's triangles, two per cell.</summary>
    public void SetTriangles()
    {
        RequireGrid();
        var s = segment;
        triangles = new int[s * s * 6];
        var t = 0;
        for (var r = 0; r < s; r++)
        {
            for (var k = 0; k < s; k++)
            {
                var b = r * (s + 1) + k;
                var d = b + s + 1;
                t = PutTriangle(t, b, d + 1, b + 1);
                t = PutTriangle(t, b, d, d + 1);
            }
        }
    }

    /// <summary>Texture coordinates (0, 0), (1, 0), (0, 1) on the three vertices of each triangle.</summary>
    public void SetTriangleUV() => RepeatUv([Vector2.Zero, Vector2.UnitX, Vector2.UnitY]);

    /// <summary>Texture coordinates (0, 0), (1, 0), (0, 1), (1, 1) on the four vertices of each quad.</summary>
    public void SetQuadUV() => RepeatUv([Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One]);

    /// <summary>Two triangles per quad of four vertices: (0, 1, 2) and (1, 3, 2).</summary>
    public void SetQuadOrder()
    {
        var quads = vertices.Length / 4;
        triangles = new int[quads * 6];
        var t = 0;
        for (var q = 0; q < quads; q++)
        {
            var v = 4 * q;
            t = PutTriangle(t, v, v + 1, v + 2);
            t = PutTriangle(t, v + 1, v + 3, v + 2);
        }
    }

    /// <summary>Every vertex in order: each three make a triangle.</summary>
    public void SetTriangleOrder()
    {
        triangles = new int[vertices.Length];
        for (var i = 0; i < triangles.Length; i++) triangles[i] = i;
    }

    /// <summary>The sphere's vertices, texture coordinates and triangles, in arrays sized up front.</summary>
    public void drawWire()
    {
        vertices = new Vector3[SphereVertexCount];
        uv = new Vector2[SphereVertexCount];
        triangles = new int[SphereIndexCount];
        int v = 0, t = 0;

        for (var i = 0; i < SphereSteps; i++)
        {
            float u = i * SphereStep, next = u + SphereStep;
            t = PutTriangle(t, v, v + 1, v + 2);
            v = PutVertex(v, Vector3.UnitZ, new Vector2(u, 0));
            v = PutVertex(v, CapRingPoint(u, CapRingRadius, CapRingHeight), new Vector2(u, SphereStep));
            v = PutVertex(v, CapRingPoint(next, CapRingRadius, CapRingHeight), new Vector2(next, SphereStep));
        }

        for (var band = 1; band <= SphereBands; band++)
        {
            float lower = band * SphereStep, upper = lower + SphereStep;
            for (var i = 0; i < SphereSteps; i++)
            {
                float u = i * SphereStep, next = u + SphereStep;
                t = PutTriangle(t, v, v + 2, v + 1);
                t = PutTriangle(t, v + 1, v + 2, v + 3);
                v = PutVertex(v, GetPoint(u, lower), new Vector2(u, lower));
                v = PutVertex(v, GetPoint(next, lower), new Vector2(next, lower));
                v = PutVertex(v, GetPoint(u, upper), new Vector2(u, upper));
                v = PutVertex(v, GetPoint(next, upper), new Vector2(next, upper));
            }
        }

        for (var i = 0; i < SphereSteps; i++)
        {
            float u = i * SphereStep, next = u + SphereStep;
            t = PutTriangle(t, v, v + 2, v + 1);
            v = PutVertex(v, -Vector3.UnitZ, new Vector2(u, 1));
            v = PutVertex(v, CapRingPoint(u, SouthCapRingRadius, -CapRingHeight), new Vector2(u, SouthRingV));
            v = PutVertex(v, CapRingPoint(next, SouthCapRingRadius, -CapRingHeight), new Vector2(next, SouthRingV));
        }
    }

    /// <summary>The point of the unit sphere at <paramref name="u"/> of a turn around z and <paramref name="v"/> of a half
    /// turn down from the north pole (0, 0, 1).</summary>
    public Vector3 GetPoint(float u, float v)
    {
        float around = TwoPi * u, down = Pi * v;
        var ring = MathF.Sin(down);
        return new Vector3(MathF.Cos(around) * ring, MathF.Sin(around) * ring, MathF.Cos(down));
    }

    /// <summary>
    /// Shows the last built shape on "MyCell" (created when the scene has no such active object), with a mesh filter and
    /// renderer added where it lacks them. The arrays are handed to a new mesh; the mesh this component showed before is
    /// freed.
    /// </summary>
    public void CreateMyMesh()
    {
        var cell = SceneObject.Find(CellName) ?? new SceneObject(CellName);
        var mesh = new Mesh(CellName) { Vertices = vertices, Uv = uv, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var filter = cell.GetComponent<MeshFilter>() ?? cell.AddComponent<MeshFilter>();
        var renderer = cell.GetComponent<MeshRenderer>() ?? cell.AddComponent<MeshRenderer>();
        filter.Mesh = mesh;
        renderer.SharedMaterial = mat;
        _shown?.Dispose();
        _shown = mesh;
    }

    private static Vector3 CapRingPoint(float u, float radius, float height)
    {
        var around = TwoPi * u;
        return new Vector3(MathF.Cos(around) * radius, MathF.Sin(around) * radius, height);
    }

    // The same texture coordinates on the corners of every face.
    private void RepeatUv(ReadOnlySpan<Vector2> corners)
    {
        uv = new Vector2[vertices.Length];
        for (var v = 0; v < uv.Length; v++) uv[v] = corners[v % corners.Length];
    }

    private int PutVertex(int at, Vector3 position, Vector2 texture)
    {
        vertices[at] = position;
        uv[at] = texture;
        return at + 1;
    }

    private int PutTriangle(int at, int a, int b, int c)
    {
        triangles[at] = a;
        triangles[at + 1] = b;
        triangles[at + 2] = c;
        return at + 3;
    }

    // A grid of no cells would divide by zero and leave NaN vertices behind.
    private void RequireGrid()
    {
        if (segment < 1)
            throw new InvalidOperationException($"{nameof(SingleMesh)} on '{Name}': segment must be at least 1, got {segment}.");
    }
}
