using System.Numerics;

namespace Engine;

/// <summary>
/// A typeface usable at any pixel size (the height from ascender to descender). Glyphs are rasterised the first time a
/// text needs them and cached per size. Get fonts from <see cref="FontLibrary"/>. Main thread only.
/// </summary>
public sealed class Font : IDisposable
{
    /// <summary>Largest size glyphs are rasterised at; larger text is scaled up from it.</summary>
    public const int MaxRasterSize = 256;

    private const int NoCharacter = -1;

    private readonly IGlyphRasterizer _rasterizer;
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];
    private Font? _syntheticBold;

    internal Font(string name, IGlyphRasterizer rasterizer)
    {
        Name = name;
        this._rasterizer = rasterizer;
    }

    public string Name { get; }

    /// <summary>This typeface drawn heavier, for faces without a bold of their own; measure and draw a run with it alike.</summary>
    public Font SyntheticBold => _syntheticBold ??= new Font($"{Name} (synthetic bold)", new SyntheticBoldRasterizer(_rasterizer));

    /// <summary>Distance between the tops of two lines at <paramref name="pixelSize"/>, in pixels.</summary>
    public float GetLineHeight(float pixelSize)
    {
        var atlas = GetAtlas(pixelSize, out var scale);
        return atlas.LineHeight * scale;
    }

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/>, in pixels; '\n' breaks lines.</summary>
    public Vector2 MeasureText(string text, float pixelSize) => Layout(text, pixelSize, null, default, default);

    /// <summary>Draws through <paramref name="backend"/>'s texture drawing; backends implement DrawText with it.</summary>
    internal void Draw(IGraphicsBackend backend, string text, Vector2 position, float pixelSize, Color color) =>
        Layout(text, pixelSize, backend, position, color);

    /// <summary>The glyph cache for the raster size that serves <paramref name="pixelSize"/>, and the scale from it.</summary>
    internal GlyphAtlas GetAtlas(float pixelSize, out float scale)
    {
        if (!(pixelSize > 0) || float.IsInfinity(pixelSize))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, $"Font \"{Name}\": pixel size must be positive.");
        }
        var rasterSize = Math.Clamp((int)MathF.Round(pixelSize), 1, MaxRasterSize);
        if (!_atlases.TryGetValue(rasterSize, out var atlas))
        {
            atlas = new GlyphAtlas(_rasterizer, rasterSize, Name);
            _atlases.Add(rasterSize, atlas);
        }
        scale = pixelSize / rasterSize;
        return atlas;
    }

    /// <summary>Frees the atlas textures; the font rasterises again if used afterwards.</summary>
    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        _syntheticBold?.Dispose();
        _syntheticBold = null;
    }

    // Measures, and draws when a backend is given, so that drawing and measuring can never disagree.
    private Vector2 Layout(string text, float pixelSize, IGraphicsBackend? backend, Vector2 position, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        var atlas = GetAtlas(pixelSize, out var scale);
        atlas.EnsureGlyphs(text);
        var lineHeight = atlas.LineHeight * scale;
        float penX = 0, lineTop = 0, widest = 0;
        var previous = NoCharacter;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, penX);
                penX = 0;
                lineTop += lineHeight;
                previous = NoCharacter;
                continue;
            }
            if (GlyphAtlas.IsLineBreak(rune)) continue;
            if (previous != NoCharacter) penX += atlas.Kerning(previous, rune.Value) * scale;
            previous = rune.Value;
            var glyph = atlas[rune.Value];
            if (backend is not null && glyph.Page != AtlasGlyph.NoPage)
            {
                var destination = atlas.Place(glyph, position.X + penX, position.Y + lineTop, scale);
                backend.DrawTexture(atlas.Pages[glyph.Page].Texture, glyph.Source, destination, 0, color);
            }
            penX += glyph.Advance * scale;
        }
        return new Vector2(MathF.Max(widest, penX), lineTop + lineHeight);
    }
}
