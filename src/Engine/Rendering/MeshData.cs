using System.Numerics;

namespace Engine;

/// <summary>
/// The arrays of a mesh as a backend uploads them. Attributes are either empty or one per vertex; triangles are
/// clockwise seen from the front, in the engine's left-handed space.
/// </summary>
public readonly ref struct MeshData(
    ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles)
{
    public ReadOnlySpan<Vector3> Positions { get; } = positions;

    public ReadOnlySpan<Vector3> Normals { get; } = normals;

    public ReadOnlySpan<Vector2> Uv { get; } = uv;

    public ReadOnlySpan<Color> Colors { get; } = colors;

    public ReadOnlySpan<int> Triangles { get; } = triangles;
}
