using System.Numerics;

namespace Engine;

/// <summary>
/// A shader and the values of its named properties (colours, floats, vectors, textures; a texture "_Name" has its
/// tiling and offset in the vector "_Name_ST"). Renderers share a material until one asks for its own copy through
/// <see cref="Renderer.Material"/>. Main thread only.
/// </summary>
public sealed class Material : EngineObject
{
    private static readonly Vector4 NoTilingOffset = new(1, 1, 0, 0);

    // Every draw resolves it; built once rather than per draw.
    private static readonly string MainTilingOffset = Shader.TilingOffsetName(Shader.MainTextureProperty);

    private readonly MaterialValues _values = new();

    public Material(Shader shader, string name = "")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy of <paramref name="source"/>: its shader, name and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        source._values.CopyTo(_values);
    }

    public Shader Shader { get; set; }

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor(Shader.ColorProperty);
        set => SetColor(Shader.ColorProperty, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(Shader.MainTextureProperty);
        set => SetTexture(Shader.MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(Shader.MainTextureProperty);
        set => SetTextureScale(Shader.MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(Shader.MainTextureProperty);
        set => SetTextureOffset(Shader.MainTextureProperty, value);
    }

    /// <summary>Whether the shader reads a property of that name. Values of other names are kept but unused.</summary>
    public bool HasProperty(string name) => Shader.Declares(name);

    public void SetColor(string name, Color color) => _values.SetColor(name, color);

    /// <summary>The colour, or white when it was never set.</summary>
    public Color GetColor(string name) => _values.TryGetVector(name, out var v) ? MaterialValues.ToColor(v) : Color.White;

    public void SetFloat(string name, float value) => _values.SetFloat(name, value);

    public float GetFloat(string name) => _values.TryGetFloat(name, out var value) ? value : 0;

    public void SetVector(string name, Vector4 value) => _values.SetVector(name, value);

    /// <summary>The vector; a tiling-and-offset vector that was never set is (1, 1, 0, 0), any other zero.</summary>
    public Vector4 GetVector(string name) =>
        _values.TryGetVector(name, out var v) ? v : name.EndsWith("_ST", StringComparison.Ordinal) ? NoTilingOffset : Vector4.Zero;

    public void SetTexture(string name, Texture2D? texture) => _values.SetTexture(name, texture);

    public Texture2D? GetTexture(string name) => _values.TryGetTexture(name, out var texture) ? texture : null;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetVector(Shader.TilingOffsetName(name));
        SetVector(Shader.TilingOffsetName(name), new Vector4(scale, st.Z, st.W));
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetVector(Shader.TilingOffsetName(name));
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetVector(Shader.TilingOffsetName(name));
        SetVector(Shader.TilingOffsetName(name), new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetVector(Shader.TilingOffsetName(name));
        return new Vector2(st.Z, st.W);
    }

    /// <summary>What a draw uses: this material's main colour, texture and tiling, each replaced by the block's value when it has one.</summary>
    internal (Color Color, Texture2D? Texture, Vector4 TilingOffset) Resolve(MaterialPropertyBlock? block)
    {
        var color = GetColor(Shader.ColorProperty);
        var texture = GetTexture(Shader.MainTextureProperty);
        var st = GetVector(MainTilingOffset);
        if (block is { IsEmpty: false })
        {
            if (block.Values.TryGetVector(Shader.ColorProperty, out var c)) color = MaterialValues.ToColor(c);
            if (block.Values.TryGetTexture(Shader.MainTextureProperty, out var t)) texture = t;
            if (block.Values.TryGetVector(MainTilingOffset, out var v)) st = v;
        }
        return (color, Shader.Declares(Shader.MainTextureProperty) ? texture : null, st);
    }
}
