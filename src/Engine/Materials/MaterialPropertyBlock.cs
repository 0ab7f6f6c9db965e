using System.Numerics;

namespace Engine;

/// <summary>
/// Property values one renderer draws with in place of its material's, without changing the (shared) material.
/// A renderer keeps a copy: change a block, then give it back with <see cref="Renderer.SetPropertyBlock"/>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal MaterialValues Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;

    public void Clear() => Values.Clear();

    public void SetColor(string name, Color color) => Values.SetColor(name, color);

    public void SetFloat(string name, float value) => Values.SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);

    public void SetTexture(string name, Texture2D? texture) => Values.SetTexture(name, texture);

    public bool HasProperty(string name) => Values.Has(name);

    public Color GetColor(string name) => Values.TryGetVector(name, out var v) ? MaterialValues.ToColor(v) : Color.Clear;

    public float GetFloat(string name) => Values.TryGetFloat(name, out var value) ? value : 0;

    public Vector4 GetVector(string name) => Values.TryGetVector(name, out var value) ? value : Vector4.Zero;

    public Texture2D? GetTexture(string name) => Values.TryGetTexture(name, out var texture) ? texture : null;
}
