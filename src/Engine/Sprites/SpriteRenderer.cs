using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// Draws a sprite as a flat picture in the world: centred on its object in the xy plane, seen from both sides, one
/// world unit per <see cref="PixelsPerUnit"/> texture pixels, tinted by <see cref="Color"/> and blended by alpha
/// (or drawn with its material's shader when it has one). Among transparent surfaces, the sorting order decides.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Texture pixels per world unit.</summary>
    public const float PixelsPerUnit = 100;

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;
#pragma warning restore IDE1006

    private Mesh? _mesh;
    private (Sprite? Sprite, bool FlipX, bool FlipY) _meshFor;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    internal override Shader DrawShader => SharedMaterial?.Shader ?? Shader.UnlitTransparent;

    internal override bool TryGetDrawing(out Mesh mesh, out Matrix4x4 model)
    {
        model = Transform.LocalToWorldMatrix;
        mesh = null!;
        if (sprite is null || sprite.Texture.IsDisposed) return false;
        if (_mesh is null || _meshFor != (sprite, flipX, flipY))
        {
            _mesh ??= new Mesh("Sprite");
            Build(_mesh, sprite, flipX, flipY);
            _meshFor = (sprite, flipX, flipY);
        }
        mesh = _mesh;
        return true;
    }

    internal override (Shader Shader, Color Color, Texture2D? Texture, Vector4 TilingOffset) Surface() =>
        SpriteSurface(this, sprite, color);

    /// <summary>How a sprite drawn by <paramref name="renderer"/> is shaded: its texture whole, tinted by
    /// <paramref name="tint"/> times the material's colour when there is a material.</summary>
    internal static (Shader Shader, Color Color, Texture2D? Texture, Vector4 TilingOffset) SpriteSurface(Renderer renderer, Sprite? sprite, Color tint)
    {
        var colour = renderer.SharedMaterial is { } shared ? MaterialValues.ToVector(shared.Color) * MaterialValues.ToVector(tint) : MaterialValues.ToVector(tint);
        return (renderer.DrawShader, MaterialValues.ToColor(colour), sprite?.Texture, new Vector4(1, 1, 0, 0));
    }

    /// <summary>The sprite's rectangle in texture coordinates: left, right, bottom, top.</summary>
    internal static (float U0, float U1, float V0, float V1) TextureRect(Sprite sprite)
    {
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        // Sprite rectangles count rows from the top; texture coordinates from the bottom.
        return (rect.X / texture.Width, rect.XMax / texture.Width, 1 - rect.YMax / texture.Height, 1 - rect.Y / texture.Height);
    }

    private static void Build(Mesh mesh, Sprite sprite, bool flipX, bool flipY)
    {
        var rect = sprite.Rect;
        float halfWidth = rect.Width / PixelsPerUnit / 2, halfHeight = rect.Height / PixelsPerUnit / 2;
        var (u0, u1, v0, v1) = TextureRect(sprite);
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        mesh.Clear();
        mesh.Vertices = [new(-halfWidth, -halfHeight, 0), new(-halfWidth, halfHeight, 0), new(halfWidth, halfHeight, 0), new(halfWidth, -halfHeight, 0)];
        mesh.Uv = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        // Front toward −z, and the same quad turned round so it shows from behind too.
        mesh.Triangles = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
        mesh.RecalculateBounds();
    }

    private void OnDestroy() => _mesh?.Dispose();
}
