/*
 * Keeps one dictionary per kind of value, keyed by property name, with colours converted to
 * vectors on the way in and back by ToColor. A colour therefore shares its slot with a vector of
 * the same name, and setting either replaces the other. Lookups return false for a name that was
 * not set, which leaves the default to the caller.
 */
using System.Numerics;

namespace Engine;

/// <summary>Named colour, float, vector and texture values: the store of a material and of a property block.</summary>
internal sealed class MaterialValues
{
    private readonly Dictionary<string, Vector4> _vectors = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, Texture2D?> _textures = [];

    public bool IsEmpty => _vectors.Count == 0 && _floats.Count == 0 && _textures.Count == 0;

    public void SetColor(string name, Color color) => _vectors[name] = ToVector(color);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>
    /// A null texture is still an entry: Has and TryGetTexture report it as set, so a property
    /// block can replace its material's texture with none.
    /// </summary>
    public void SetTexture(string name, Texture2D? texture) => _textures[name] = texture;

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out Texture2D? texture) => _textures.TryGetValue(name, out texture);

    public bool Has(string name) => _vectors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void Clear()
    {
        _vectors.Clear();
        _floats.Clear();
        _textures.Clear();
    }

    public void CopyTo(MaterialValues other)
    {
        other.Clear();
        foreach (var (k, v) in _vectors) other._vectors[k] = v;
        foreach (var (k, v) in _floats) other._floats[k] = v;
        foreach (var (k, v) in _textures) other._textures[k] = v;
    }

    public static Vector4 ToVector(Color color) =>
        new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);

    public static Color ToColor(Vector4 value) => new(Channel(value.X), Channel(value.Y), Channel(value.Z), Channel(value.W));

    /// <summary>
    /// Clamping and turning NaN into 0 keep the cast within a byte: 1.7 gives 255, and 0.5 gives
    /// 127.5, rounded to 128.
    /// </summary>
    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1) * 255);
}
