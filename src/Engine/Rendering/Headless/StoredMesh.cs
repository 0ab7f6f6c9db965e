using System.Numerics;

namespace Engine;

/// <summary>A mesh as the headless rasteriser keeps it: copies of the uploaded arrays.</summary>
internal sealed class StoredMesh(MeshData data)
{
    public Vector3[] Positions { get; } = data.Positions.ToArray();
    public Vector3[] Normals { get; } = data.Normals.ToArray();
    public Vector2[] Uv { get; } = data.Uv.ToArray();
    public Color[] Colors { get; } = data.Colors.ToArray();
    public int[] Triangles { get; } = data.Triangles.ToArray();
}
