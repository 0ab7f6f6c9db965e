namespace Engine;

/// <summary>
/// A named way of drawing a surface and the properties it reads. The engine has four: "Unlit/Color" (a colour),
/// "Unlit/Texture" (a colour and a texture), "Unlit/Transparent" (the same, blended by alpha) and "Lit" (a colour
/// and a texture, lit by the ambient colour and one directional light).
/// </summary>
public sealed class Shader
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    public static readonly Shader UnlitColor = new("Unlit/Color", ShadingModel.Unlit, hasTexture: false);
    public static readonly Shader UnlitTexture = new("Unlit/Texture", ShadingModel.Unlit, hasTexture: true);
    public static readonly Shader UnlitTransparent = new("Unlit/Transparent", ShadingModel.UnlitTransparent, hasTexture: true);
    public static readonly Shader Lit = new("Lit", ShadingModel.Lit, hasTexture: true);

    private static readonly Shader[] All = [UnlitColor, UnlitTexture, UnlitTransparent, Lit];

    private Shader(string name, ShadingModel model, bool hasTexture)
    {
        Name = name;
        Model = model;
        Properties = hasTexture
            ? [new(ColorProperty, MaterialPropertyKind.Color), new(MainTextureProperty, MaterialPropertyKind.Texture), new(TilingOffsetName(MainTextureProperty), MaterialPropertyKind.Vector)]
            : [new(ColorProperty, MaterialPropertyKind.Color)];
    }

    public string Name { get; }

    public ShadingModel Model { get; }

    /// <summary>Drawn after the opaque surfaces, farthest first.</summary>
    public bool IsTransparent => Model == ShadingModel.UnlitTransparent;

    /// <summary>The properties the shader reads, each with its kind.</summary>
    public IReadOnlyList<(string Name, MaterialPropertyKind Kind)> Properties { get; }

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name) => Array.Find(All, s => s.Name == name);

    /// <summary>The name of a texture's tiling-and-offset vector: "_MainTex" → "_MainTex_ST".</summary>
    public static string TilingOffsetName(string textureProperty) => textureProperty + "_ST";

    public bool Declares(string property)
    {
        // A loop, not a query: every draw asks.
        for (var i = 0; i < Properties.Count; i++)
            if (Properties[i].Name == property) return true;
        return false;
    }

    public override string ToString() => Name;
}
