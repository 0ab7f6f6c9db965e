using Rl = Raylib_cs;

namespace Engine;

/// <summary>
/// Glyphs of Raylib's built-in font (Latin-1 only), scaled from its small bitmaps. Raylib builds that font when the
/// window opens; without a window, and for characters it lacks, each glyph is drawn as an empty box.
/// </summary>
internal sealed class DefaultFontGlyphRasterizer : IGlyphRasterizer
{
    // Raylib spaces lines of its default font two pixels apart at the base size of ten.
    private const float LineHeightFactor = 1.2f;
    private const float BoxWidthFactor = 0.5f;
    private const float BoxHeightFactor = 0.7f;
    private const int AlphaChannel = 3;

    public float GetLineHeight(int pixelSize) => pixelSize * LineHeightFactor;

    public float GetKerning(int left, int right, int pixelSize) => 0;

    public unsafe RasterizedGlyph[] Rasterize(IReadOnlyList<int> codepoints, int pixelSize)
    {
        var font = Rl.Raylib.GetFontDefault();
        var result = new RasterizedGlyph[codepoints.Count];
        for (var i = 0; i < codepoints.Count; i++)
        {
            var index = FindGlyph(font, codepoints[i]);
            result[i] = index < 0 ? Box(codepoints[i], pixelSize) : Scale(font, index, pixelSize);
        }
        return result;
    }

    private static unsafe int FindGlyph(Rl.Font font, int codepoint)
    {
        if (font.Glyphs == null) return -1;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint) return i;
        }
        return -1;
    }

    private static unsafe RasterizedGlyph Scale(Rl.Font font, int index, int pixelSize)
    {
        var glyph = font.Glyphs[index];
        var scale = (float)pixelSize / font.BaseSize;
        // Raylib advances by the glyph's cell when it has no advance of its own, plus one base pixel of spacing.
        var baseAdvance = (glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX) + 1;
        var advance = baseAdvance * scale;
        var image = Rl.Raylib.ImageCopy(glyph.Image);
        try
        {
            var width = Math.Max(1, (int)MathF.Round(image.Width * scale));
            var height = Math.Max(1, (int)MathF.Round(image.Height * scale));
            Rl.Raylib.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            Rl.Raylib.ImageResizeNN(&image, width, height);
            var rgba = new ReadOnlySpan<byte>(image.Data, width * height * Texture2D.BytesPerPixel);
            var coverage = new byte[width * height];
            for (var p = 0; p < coverage.Length; p++) coverage[p] = rgba[p * Texture2D.BytesPerPixel + AlphaChannel];
            return new RasterizedGlyph(glyph.Value, width, height, coverage,
                (int)MathF.Round(glyph.OffsetX * scale), (int)MathF.Round(glyph.OffsetY * scale), advance);
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    private static RasterizedGlyph Box(int codepoint, int pixelSize)
    {
        var width = Math.Max(1, (int)MathF.Round(pixelSize * BoxWidthFactor));
        var height = Math.Max(1, (int)MathF.Round(pixelSize * BoxHeightFactor));
        var coverage = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var onEdge = x == 0 || y == 0 || x == width - 1 || y == height - 1;
                if (onEdge) coverage[y * width + x] = byte.MaxValue;
            }
        }
        return new RasterizedGlyph(codepoint, width, height, coverage, 0, pixelSize - height, width + 1);
    }
}
