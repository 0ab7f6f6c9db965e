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
    private const float NearestSizeTolerance = 0.5f;

    private readonly IGlyphRasterizer _rasterizer;
    private readonly string _fontName;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = [];
    private readonly List<AtlasPage> _pages = [];
    private readonly Dictionary<(int Left, int Right), float> _kerning = [];

    public GlyphAtlas(IGlyphRasterizer rasterizer, int pixelSize, string fontName)
    {
        this._rasterizer = rasterizer;
        this._fontName = fontName;
        PixelSize = pixelSize;
        LineHeight = rasterizer.GetLineHeight(pixelSize);
    }

    public int PixelSize { get; }

    public float LineHeight { get; }

    public IReadOnlyList<AtlasPage> Pages => _pages;

    public int GlyphCount => _glyphs.Count;

    /// <summary>A glyph that <see cref="EnsureGlyphs"/> has cached.</summary>
    public AtlasGlyph this[int codepoint] => _glyphs[codepoint];

    /// <summary>True when the glyph is cached (line breaks never are).</summary>
    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Rasterises, in one batch, every character of <paramref name="text"/> not cached yet (line breaks excepted).</summary>
    public void EnsureGlyphs(string text)
    {
        HashSet<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsLineBreak(rune) || _glyphs.ContainsKey(rune.Value)) continue;
            missing ??= [];
            missing.Add(rune.Value);
        }
        if (missing is null) return;

        var changedPages = new HashSet<AtlasPage>();
        foreach (var glyph in _rasterizer.Rasterize([.. missing], PixelSize)) Add(glyph, changedPages);
        foreach (var page in changedPages) page.Texture.Apply();
    }

    /// <summary>The change to <paramref name="left"/>'s advance when <paramref name="right"/> follows it, in raster pixels.</summary>
    public float Kerning(int left, int right)
    {
        if (!_kerning.TryGetValue((left, right), out var kerning))
        {
            kerning = _rasterizer.GetKerning(left, right, PixelSize);
            _kerning.Add((left, right), kerning);
        }
        return kerning;
    }

    /// <summary>
    /// Where <paramref name="glyph"/>'s bitmap goes with the pen at (<paramref name="penX"/>, <paramref name="lineTop"/>),
    /// drawn at <paramref name="scale"/> times this atlas's size. The pen snaps to whole pixels, and a bitmap of the
    /// nearest whole size is drawn texel for texel: stretching it by a few percent with nearest sampling would double or
    /// drop one column of a stroke, which reads as a letter out of place.
    /// </summary>
    public Rect Place(in AtlasGlyph glyph, float penX, float lineTop, float scale)
    {
        var bitmapScale = MathF.Abs(scale - 1) * PixelSize <= NearestSizeTolerance ? 1 : scale;
        return new Rect(MathF.Round(penX) + glyph.OffsetX * bitmapScale, MathF.Round(lineTop) + glyph.OffsetY * bitmapScale,
            glyph.Source.Width * bitmapScale, glyph.Source.Height * bitmapScale);
    }

    public static bool IsLineBreak(Rune rune) => rune.Value is '\n' or '\r';

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }

    private void Add(RasterizedGlyph glyph, HashSet<AtlasPage> changedPages)
    {
        if (glyph.Coverage.All(c => c == 0))
        {
            _glyphs[glyph.Codepoint] = new AtlasGlyph(AtlasGlyph.NoPage, default, glyph.OffsetX, glyph.OffsetY, glyph.Advance);
            return;
        }
        var pageIndex = _pages.Count - 1;
        int x = 0, y = 0;
        if (pageIndex < 0 || !_pages[pageIndex].TryPlace(glyph.Width, glyph.Height, out x, out y))
        {
            _pages.Add(NewPage());
            pageIndex = _pages.Count - 1;
            if (!_pages[pageIndex].TryPlace(glyph.Width, glyph.Height, out x, out y))
            {
                throw new InvalidOperationException($"Glyph U+{glyph.Codepoint:X4} of font \"{_fontName}\" ({glyph.Width}x{glyph.Height}) does not fit an atlas page.");
            }
        }
        var page = _pages[pageIndex];
        page.Write(glyph, x, y);
        changedPages.Add(page);
        _glyphs[glyph.Codepoint] = new AtlasGlyph(pageIndex, new Rect(x, y, glyph.Width, glyph.Height), glyph.OffsetX, glyph.OffsetY, glyph.Advance);
    }

    private AtlasPage NewPage()
    {
        var width = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(PixelSize * GlyphsPerRow)), MinPageWidth, MaxPageSize);
        return new AtlasPage(width, width / InitialHeightDivisor, MaxPageSize, $"{_fontName} {PixelSize}px atlas page {_pages.Count}");
    }
}
