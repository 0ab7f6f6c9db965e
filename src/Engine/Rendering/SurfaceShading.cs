using System.Numerics;

namespace Engine;

/// <summary>
/// How a backend colours one drawn mesh: the shading model, the colour multiplied into every pixel, and an optional
/// texture with its tiling (x, y) and offset (z, w) applied to the texture coordinates.
/// </summary>
public readonly record struct SurfaceShading(ShadingModel Model, Color Color, TextureHandle? Texture, Vector4 TextureTilingOffset);
