namespace Engine;

/// <summary>Where a cached glyph lies in its atlas (page -1 for glyphs with no pixels, such as spaces) and how it is placed, in raster pixels.</summary>
internal readonly record struct AtlasGlyph(int Page, Rect Source, int OffsetX, int OffsetY, float Advance)
{
    public const int NoPage = -1;
}
