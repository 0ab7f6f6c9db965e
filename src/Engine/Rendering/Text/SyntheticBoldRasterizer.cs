namespace Engine;

/// <summary>
/// A face drawn heavier, for fonts without a bold of their own: every glyph's coverage is smeared to the right by a
/// fixed share of the pixel size (fractions by linear coverage), and its advance grows by as much. Drawing a run twice
/// a pixel apart instead thickens it by a different share at every size, and by a pixel or none where the second copy
/// lands between pixels, which reads as the weight changing inside the run.
/// </summary>
internal sealed class SyntheticBoldRasterizer(IGlyphRasterizer face) : IGlyphRasterizer
{
    /// <summary>How far strokes grow, as a share of the pixel size: a pixel at 25 px.</summary>
    public const float Emboldening = 0.04f;

    public float GetLineHeight(int pixelSize) => face.GetLineHeight(pixelSize);

    public float GetKerning(int left, int right, int pixelSize) => face.GetKerning(left, right, pixelSize);

    public RasterizedGlyph[] Rasterize(IReadOnlyList<int> codepoints, int pixelSize)
    {
        var growth = pixelSize * Emboldening;
        return [.. face.Rasterize(codepoints, pixelSize).Select(glyph => Embolden(glyph, growth))];
    }

    /// <summary>Each pixel takes the most coverage found up to <paramref name="growth"/> pixels to its left.</summary>
    public static RasterizedGlyph Embolden(RasterizedGlyph glyph, float growth)
    {
        var whole = (int)growth;
        var fraction = growth - whole;
        var extra = (int)MathF.Ceiling(growth);
        if (glyph.Width == 0 || extra == 0) return glyph with { Advance = glyph.Advance + growth };
        var width = glyph.Width + extra;
        var coverage = new byte[width * glyph.Height];
        for (var row = 0; row < glyph.Height; row++)
        {
            var source = glyph.Coverage.AsSpan(row * glyph.Width, glyph.Width);
            for (var x = 0; x < width; x++)
            {
                var most = 0f;
                for (var shift = 0; shift <= whole; shift++) most = MathF.Max(most, At(source, x - shift));
                if (fraction > 0) most = MathF.Max(most, (1 - fraction) * At(source, x - whole) + fraction * At(source, x - whole - 1));
                coverage[row * width + x] = (byte)MathF.Round(most);
            }
        }
        return glyph with { Width = width, Coverage = coverage, Advance = glyph.Advance + growth };
    }

    private static float At(ReadOnlySpan<byte> row, int x) => x >= 0 && x < row.Length ? row[x] : 0;
}
