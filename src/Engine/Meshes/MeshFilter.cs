namespace Engine;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws (and a mesh collider uses when it has none of its own).</summary>
public sealed class MeshFilter : Component
{
    // Scenes set these fields by name: a mesh asset, or a built-in primitive when there is none.
#pragma warning disable IDE1006
    [SerializeField] private Mesh? mesh;
    [SerializeField] private PrimitiveType primitive;
#pragma warning restore IDE1006

    public Mesh? Mesh
    {
        get => mesh ?? (primitive == PrimitiveType.None ? null : mesh = PrimitiveMeshes.Get(primitive));
        set => mesh = value;
    }

    /// <summary>The built-in mesh shown while no mesh is set.</summary>
    public PrimitiveType Primitive
    {
        get => primitive;
        set => primitive = value;
    }
}
