using System.Numerics;

namespace Engine;

/// <summary>
/// Draws something of its object through the cameras whose culling mask has the object's layer. Its material is
/// shared (<see cref="SharedMaterial"/>) until <see cref="Material"/> is read, which gives this renderer a copy of its
/// own; a property block overrides values for this renderer alone. The object's components hear
/// "OnBecameVisible" and "OnBecameInvisible" when the first camera starts or the last one stops drawing it, and
/// "OnWillRenderObject" and "OnRenderObject" around each camera's drawing of it.
/// </summary>
public abstract class Renderer : Behaviour
{
    private readonly MaterialPropertyBlock _block = new();
    private bool _ownsMaterial;

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Material? material;
    [SerializeField] private int sortingOrder;
#pragma warning restore IDE1006

    /// <summary>The material as assigned, possibly shared with other renderers. Assigning one drops an own copy.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one (or a new lit one), kept from then on.</summary>
    public Material Material
    {
        get
        {
            if (_ownsMaterial && material is not null) return material;
            material = material is null ? new Material(Shader.Lit, "Default") : new Material(material) { Name = material.Name + " (Instance)" };
            _ownsMaterial = true;
            return material;
        }
        set
        {
            material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Among transparent surfaces, higher orders draw later (on top); equal orders go farthest first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Some camera drew this renderer in the last frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The world box around what is drawn.</summary>
    public Bounds Bounds => TryGetDrawing(out var mesh, out var model) ? mesh.Bounds.Transformed(model) : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Takes a copy of the block's values (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) _block.Clear();
        else block.Values.CopyTo(_block.Values);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's override values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        _block.Values.CopyTo(block.Values);
    }

    internal MaterialPropertyBlock PropertyBlock => _block;

    /// <summary>The shader drawing uses, which decides whether the renderer draws with the opaque or the transparent surfaces.</summary>
    internal virtual Shader DrawShader => material?.Shader ?? Shader.Lit;

    /// <summary>The mesh to draw and its local-to-world matrix; false when there is nothing to draw.</summary>
    internal abstract bool TryGetDrawing(out Mesh mesh, out Matrix4x4 model);

    /// <summary>The surface to draw with: the material's values under the block's, and a texture this renderer supplies itself.</summary>
    internal virtual (Shader Shader, Color Color, Texture2D? Texture, Vector4 TilingOffset) Surface()
    {
        var shown = material ?? DefaultMaterial;
        var (color, texture, st) = shown.Resolve(_block);
        return (shown.Shader, color, texture, st);
    }

    internal bool SeenThisFrame { get; set; }

    /// <summary>Settles the visible flag after the cameras drew; raises the visibility callbacks when it changes.</summary>
    internal void SettleVisibility()
    {
        var seen = SeenThisFrame && IsActiveAndEnabled;
        SeenThisFrame = false;
        if (seen == IsVisible) return;
        IsVisible = seen;
        HierarchyCallbacks.Raise(SceneObject, seen ? c => c.OnBecameVisible : c => c.OnBecameInvisible);
    }

    private static readonly Material DefaultMaterial = new(Shader.Lit, "Default");

    private void OnEnable() => WorldRegistry.Renderers.Add(this);

    private void OnDisable()
    {
        WorldRegistry.Renderers.Remove(this);
        if (!IsVisible) return;
        IsVisible = false;
        HierarchyCallbacks.Raise(SceneObject, c => c.OnBecameInvisible);
    }
}
