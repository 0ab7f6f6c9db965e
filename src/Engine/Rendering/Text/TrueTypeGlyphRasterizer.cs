using Rl = Raylib_cs;

namespace Engine;

/// <summary>Rasterises glyphs of a standalone TrueType/OpenType font with Raylib's CPU font loader; needs no window.</summary>
internal sealed class TrueTypeGlyphRasterizer : IGlyphRasterizer
{
    private readonly byte[] _fontFile;
    private readonly string _name;
    private readonly VerticalMetrics _metrics;
    private readonly HorizontalMetrics _advances;
    private readonly PairKerning _kerning;

    /// <summary>Checks the font's tables up front, so a broken file fails here with its name rather than inside the native loader.</summary>
    public TrueTypeGlyphRasterizer(byte[] standaloneFont, string name)
    {
        _fontFile = standaloneFont;
        this._name = name;
        _metrics = FontFile.ReadVerticalMetrics(standaloneFont, name);
        _advances = new HorizontalMetrics(standaloneFont, name);
        _kerning = new PairKerning(standaloneFont, name);
    }

    // Raylib scales the face so that ascender minus descender spans the pixel size.
    public float GetLineHeight(int pixelSize) =>
        pixelSize * (float)(_metrics.Ascender - _metrics.Descender + _metrics.LineGap) / (_metrics.Ascender - _metrics.Descender);

    public float GetKerning(int left, int right, int pixelSize) =>
        _kerning.Adjustment(_advances.GlyphIndex(left), _advances.GlyphIndex(right)) * PixelsPerUnit(pixelSize);

    public unsafe RasterizedGlyph[] Rasterize(IReadOnlyList<int> codepoints, int pixelSize)
    {
        RaylibSetup.EnsureApplied();
        var requested = codepoints.ToArray();
        Rl.GlyphInfo* glyphs;
        fixed (byte* data = _fontFile)
        fixed (int* points = requested)
        {
            // The pixel size spans ascender to descender, so accents, brackets and every glyph of a text being scaled
            // in from a few pixels reach past it by design; Raylib warns of each one, which says nothing is wrong.
            using (RaylibSetup.ErrorsOnly())
            {
                glyphs = Rl.Raylib.LoadFontData(data, _fontFile.Length, pixelSize, points, requested.Length, Rl.FontType.Default);
            }
        }
        if (glyphs == null) throw new InvalidDataException($"Font \"{_name}\" could not be read by the rasteriser.");
        try
        {
            var result = new RasterizedGlyph[requested.Length];
            for (var i = 0; i < requested.Length; i++)
            {
                var glyph = glyphs[i];
                var image = glyph.Image;
                var coverage = image.Data == null || image.Width <= 0 || image.Height <= 0
                    ? []
                    : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
                var width = coverage.Length == 0 ? 0 : image.Width;
                var height = coverage.Length == 0 ? 0 : image.Height;
                // Raylib truncates advances to whole pixels, which spaces small text unevenly; the font's own are exact.
                var advance = _advances.Advance(requested[i]) * PixelsPerUnit(pixelSize);
                result[i] = new RasterizedGlyph(requested[i], width, height, coverage, glyph.OffsetX, glyph.OffsetY, advance);
            }
            return result;
        }
        finally
        {
            Rl.Raylib.UnloadFontData(glyphs, requested.Length);
        }
    }

    private float PixelsPerUnit(int pixelSize) => (float)pixelSize / (_metrics.Ascender - _metrics.Descender);
}
