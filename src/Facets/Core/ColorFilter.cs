using Engine;

namespace Facets;

/// <summary>A filter that multiplies every colour by a tint (white leaves colours as they are).</summary>
public sealed class ColorFilter(Color tint) : IFilter
{
    private const float Full = 255f;

    public Color tint { get; set; } = tint;

    public Color Apply(Color color) => new(
        (byte)(color.R * tint.R / Full), (byte)(color.G * tint.G / Full), (byte)(color.B * tint.B / Full), (byte)(color.A * tint.A / Full));
}
