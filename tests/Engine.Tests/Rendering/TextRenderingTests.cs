/*
 * Checks font lookup, text measuring, the glyph cache and synthetic bold. FontLibrary keeps its
 * fonts in static state, so the constructor and Dispose reset it around each test, which xUnit
 * runs on a new instance. Measuring text rasterises missing glyphs into an atlas that the font
 * keeps for a pixel size, and the cache tests look into that atlas after calling MeasureText. The
 * expected default font name holds on a machine whose fontconfig offers that Chinese font.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class TextRenderingTests : IDisposable
{
    private static readonly Color Background = Color.Black;

    public TextRenderingTests() => FontLibrary.Reset();

    public void Dispose() => FontLibrary.Reset();

    [Fact]
    public void Default_font_is_the_fontconfig_CJK_face_and_draws_Chinese_and_English_where_the_text_is()
    {
        var graphics = new HeadlessGraphicsBackend(160, 64);
        var font = FontLibrary.Default;
        var size = font.MeasureText("Kestrel 启动器", 24);

        graphics.BeginFrame(Background);
        graphics.DrawText(font, "Kestrel", new Vector2(4, 4), 24, Color.White);
        graphics.DrawText(font, "启动器", new Vector2(4, 34), 24, Color.White);
        var pixels = graphics.ReadScreenPixels();
        graphics.EndFrame();

        Assert.True(FontLibrary.HasCjkFont);
        Assert.Equal("WenQuanYi Micro Hei", font.Name);
        Assert.InRange(size.Y, 24, 36);
        Assert.True(ScreenPixels.CountNot(pixels, 160, Background, 4, 4, 100, 34) > 50, "English text left no pixels");
        Assert.True(ScreenPixels.CountNot(pixels, 160, Background, 4, 34, 100, 64) > 50, "Chinese text left no pixels");
        Assert.Equal(0, ScreenPixels.CountNot(pixels, 160, Background, 110, 0, 160, 64));
    }

    [Fact]
    public void Glyph_cache_rasterises_once_then_grows_its_page_and_adds_pages_when_full()
    {
        var font = FontLibrary.Default;
        var common = string.Concat(Enumerable.Range(0x4E00, 120).Select(c => (char)c));

        font.MeasureText("你好", 16);
        var atlas = font.GetAtlas(16, out _);
        // The page texture is kept to compare with later: growing puts a new, taller texture in
        // its place and disposes this one.
        var firstPage = atlas.Pages[0].Texture;
        font.MeasureText("你好你好", 16);
        // The repeated text adds no glyphs: two distinct characters, two entries.
        Assert.Equal(2, atlas.GlyphCount);
        Assert.Same(firstPage, atlas.Pages[0].Texture);

        font.MeasureText(common, 16);
        Assert.True(atlas.Pages[0].Texture.Height > firstPage.Height, "the page did not grow");
        Assert.True(firstPage.IsDisposed);

        // At the largest raster size these 120 ideographs no longer fit one page, so a second page
        // must open.
        font.MeasureText(common, Font.MaxRasterSize);
        Assert.True(font.GetAtlas(Font.MaxRasterSize, out _).Pages.Count > 1, "a full page did not make room on a new one");
    }

    [Fact]
    public void Surrogate_pairs_are_one_character_and_line_breaks_add_a_line()
    {
        var font = FontLibrary.Default;
        const string RareCharacter = "\U00020000";

        var one = font.MeasureText(RareCharacter, 20);
        var atlas = font.GetAtlas(20, out _);
        // The character takes two UTF-16 units, yet it must give one glyph, keyed by the codepoint
        // 0x20000.
        Assert.Equal(1, atlas.GlyphCount);
        var twoLines = font.MeasureText("ab\nabc", 20);

        Assert.Equal(atlas[0x20000].Advance, one.X, 0.01f);
        // The width is that of the longer line; the height is two line heights.
        Assert.Equal(font.MeasureText("abc", 20).X, twoLines.X, 0.01f);
        Assert.Equal(2 * font.GetLineHeight(20), twoLines.Y, 0.01f);
    }

    [Fact]
    public void Without_a_CJK_font_the_built_in_font_is_used_and_said_once()
    {
        // A locator that finds nothing takes the place of a machine without a Chinese font.
        FontLibrary.Reset(() => null);
        var warnings = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            var font = FontLibrary.Default;
            // A second read must not log the warning again.
            _ = FontLibrary.Default;
            Assert.False(FontLibrary.HasCjkFont);
            Assert.True(font.MeasureText("Hello", 20).X > 0);
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }
        Assert.Single(warnings);
        Assert.Contains("built-in font", warnings[0]);
    }

    [Fact]
    public void Named_fonts_load_from_bytes_once_per_name()
    {
        var bytes = File.ReadAllBytes("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");

        var mono = FontLibrary.Load("mono", bytes, faceIndex: 1);

        Assert.Same(mono, FontLibrary.Find("mono"));
        Assert.Null(FontLibrary.Find("missing"));
        Assert.Throws<ArgumentException>(() => FontLibrary.Load("mono", bytes));
        Assert.Throws<InvalidDataException>(() => FontLibrary.Load("broken", bytes.AsSpan(0, 4096)));
        // A load that fails must not leave its name registered.
        Assert.Null(FontLibrary.Find("broken"));
    }

    [Theory]
    [InlineData(0.5f, new byte[] { 255, 128, 0 })]
    [InlineData(1f, new byte[] { 255, 255, 0 })]
    [InlineData(1.5f, new byte[] { 255, 255, 128, 0 })]
    public void Synthetic_bold_widens_each_stroke_by_its_growth_and_the_advance_with_it(float growth, byte[] row)
    {
        var stem = new RasterizedGlyph('l', 2, 1, [255, 0], 1, 2, 3.25f);

        // Growth 0.5 gives the right neighbour half of 255, rounded to 128. The row gets wider by
        // the growth rounded up, so 1.5 turns 2 columns into 4, and the left offset stays put.
        var bold = SyntheticBoldRasterizer.Embolden(stem, growth);

        Assert.Equal(row, bold.Coverage);
        Assert.Equal((row.Length, 1, 1, 2), (bold.Width, bold.Height, bold.OffsetX, bold.OffsetY));
        Assert.Equal(3.25f + growth, bold.Advance);
    }
}
