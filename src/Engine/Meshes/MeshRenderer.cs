using System.Numerics;

namespace Engine;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private int _filterVersion = -1;

    internal override bool TryGetDrawing(out Mesh mesh, out Matrix4x4 model)
    {
        // The object's components rarely change: look the filter up again only when they do.
        if (_filterVersion != SceneObject.ComponentVersion)
        {
            _filter = GetComponent<MeshFilter>();
            _filterVersion = SceneObject.ComponentVersion;
        }
        mesh = _filter?.Mesh!;
        model = Transform.LocalToWorldMatrix;
        return mesh is not null && !mesh.IsDestroyed && mesh.TriangleSpan.Length > 0;
    }
}
