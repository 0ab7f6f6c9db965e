using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>A filled simple polygon (a triangle is the smallest); vertices are in attachment space around its offset.</summary>
public sealed class PolygonAttachment : Attachment
{
    private readonly Vector2[] _boneVertices;
    private readonly int[] _triangles;

    /// <summary><paramref name="triangles"/> holds three vertex indices per triangle, covering the polygon.</summary>
    public PolygonAttachment(string name, float x, float y, float rotation, Vector4 color, IReadOnlyList<Vector2> vertices, int[] triangles)
        : base(name, x, y, rotation, color)
    {
        Vertices = vertices;
        _triangles = triangles;
        _boneVertices = ShapeFill.ToBoneSpace([.. vertices], LocalTransform);
    }

    public IReadOnlyList<Vector2> Vertices { get; }

    internal override void Draw(IGraphicsBackend graphics, Matrix3x2 boneToScreen, Color color) =>
        ShapeFill.FillOutline(graphics, _boneVertices, _triangles, boneToScreen, color);
}
