using System.Numerics;

namespace Engine;

/// <summary>Collects flat square grids into one mesh, each facing its normal with clockwise fronts.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    /// <summary>A square of 2 × <paramref name="halfSize"/> around <paramref name="center"/>, <paramref name="up"/> being up for a viewer in front.</summary>
    public void AddGrid(Vector3 center, Vector3 normal, Vector3 up, float halfSize, int cells)
    {
        // A viewer in front looks along −normal; in a left-handed space its right is up × view direction.
        var right = Vector3.Cross(up, -normal);
        var first = _vertices.Count;
        for (var row = 0; row <= cells; row++)
        {
            for (var column = 0; column <= cells; column++)
            {
                float u = (float)column / cells, v = (float)row / cells;
                _vertices.Add(center + right * ((u * 2 - 1) * halfSize) + up * ((v * 2 - 1) * halfSize));
                _normals.Add(normal);
                _uv.Add(new Vector2(u, v));
            }
        }
        for (var row = 0; row < cells; row++)
        {
            for (var column = 0; column < cells; column++)
            {
                var bottomLeft = first + row * (cells + 1) + column;
                var topLeft = bottomLeft + cells + 1;
                _triangles.AddRange([bottomLeft, topLeft, topLeft + 1, bottomLeft, topLeft + 1, bottomLeft + 1]);
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. _vertices] };
        mesh.Normals = [.. _normals];
        mesh.Uv = [.. _uv];
        mesh.Triangles = [.. _triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
