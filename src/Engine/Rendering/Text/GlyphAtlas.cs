using System.Text;

namespace Engine;

/// <summary>
/// The glyph cache of one font at one raster size: glyphs are rasterised the first time a text needs them and packed
/// into atlas pages, which grow and then add pages when full. Main thread only.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private const int GlyphsPerRow = 16;
    private const int MinPageWidth = 256;
    private const int MaxPageSize = 2048;
    private const int InitialHeightDivisor = 4;

    private readonly IGlyphRasterizer rasterizer;
    private readonly string fontName;
    private readonly Dictionary<int, AtlasGlyph> glyphs = [];
    private readonly List<AtlasPage> pages = [];

    public GlyphAtlas(IGlyphRasterizer rasterizer, int pixelSize, string fontName)
    {
        this.rasterizer = rasterizer;
        this.fontName = fontName;
        PixelSize = pixelSize;
        LineHeight = rasterizer.GetLineHeight(pixelSize);
    }

    public int PixelSize { get; }

    public float LineHeight { get; }

    public IReadOnlyList<AtlasPage> Pages => pages;

    public int GlyphCount => glyphs.Count;

    /// <summary>A glyph that <see cref="EnsureGlyphs"/> has cached.</summary>
    public AtlasGlyph this[int codepoint] => glyphs[codepoint];

    /// <summary>Rasterises, in one batch, every character of <paramref name="text"/> not cached yet (line breaks excepted).</summary>
    public void EnsureGlyphs(string text)
    {
        HashSet<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsLineBreak(rune) || glyphs.ContainsKey(rune.Value)) continue;
            missing ??= [];
            missing.Add(rune.Value);
        }
        if (missing is null) return;

        var changedPages = new HashSet<AtlasPage>();
        foreach (var glyph in rasterizer.Rasterize([.. missing], PixelSize)) Add(glyph, changedPages);
        foreach (var page in changedPages) page.Texture.Apply();
    }

    public static bool IsLineBreak(Rune rune) => rune.Value is '\n' or '\r';

    public void Dispose()
    {
        foreach (var page in pages) page.Dispose();
        pages.Clear();
        glyphs.Clear();
    }

    private void Add(RasterizedGlyph glyph, HashSet<AtlasPage> changedPages)
    {
        if (glyph.Coverage.All(c => c == 0))
        {
            glyphs[glyph.Codepoint] = new AtlasGlyph(AtlasGlyph.NoPage, default, glyph.OffsetX, glyph.OffsetY, glyph.Advance);
            return;
        }
        var pageIndex = pages.Count - 1;
        int x = 0, y = 0;
        if (pageIndex < 0 || !pages[pageIndex].TryPlace(glyph.Width, glyph.Height, out x, out y))
        {
            pages.Add(NewPage());
            pageIndex = pages.Count - 1;
            if (!pages[pageIndex].TryPlace(glyph.Width, glyph.Height, out x, out y))
            {
                throw new InvalidOperationException($"Glyph U+{glyph.Codepoint:X4} of font \"{fontName}\" ({glyph.Width}x{glyph.Height}) does not fit an atlas page.");
            }
        }
        var page = pages[pageIndex];
        page.Write(glyph, x, y);
        changedPages.Add(page);
        glyphs[glyph.Codepoint] = new AtlasGlyph(pageIndex, new Rect(x, y, glyph.Width, glyph.Height), glyph.OffsetX, glyph.OffsetY, glyph.Advance);
    }

    private AtlasPage NewPage()
    {
        var width = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(PixelSize * GlyphsPerRow)), MinPageWidth, MaxPageSize);
        return new AtlasPage(width, width / InitialHeightDivisor, MaxPageSize, $"{fontName} {PixelSize}px atlas page {pages.Count}");
    }
}
