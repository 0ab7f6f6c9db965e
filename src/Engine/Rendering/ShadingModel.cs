namespace Engine;

/// <summary>The shading a material's shader asks a backend for.</summary>
public enum ShadingModel
{
    /// <summary>Colour times texture times vertex colour; opaque, depth tested and written.</summary>
    Unlit,

    /// <summary>As <see cref="Unlit"/>, blended over what is behind by alpha; depth tested but not written.</summary>
    UnlitTransparent,

    /// <summary>As <see cref="Unlit"/>, lit by the ambient colour and one directional light (diffuse only).</summary>
    Lit,
}
