namespace Engine;

/// <summary>Turns codepoints into glyph bitmaps at a pixel size, for the glyph cache of a <see cref="Font"/>.</summary>
internal interface IGlyphRasterizer
{
    /// <summary>Distance between the tops of two lines, in pixels.</summary>
    float GetLineHeight(int pixelSize);

    /// <summary>The change to <paramref name="left"/>'s advance when <paramref name="right"/> follows it, in pixels.</summary>
    float GetKerning(int left, int right, int pixelSize);

    /// <summary>Rasterises all <paramref name="codepoints"/> in one batch; one glyph per codepoint, in order.</summary>
    RasterizedGlyph[] Rasterize(IReadOnlyList<int> codepoints, int pixelSize);
}
