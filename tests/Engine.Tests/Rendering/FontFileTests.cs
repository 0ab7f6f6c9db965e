/*
 * Checks the path from font file bytes to glyphs and metrics, using fonts installed under
 * /usr/share/fonts, so those files must be present. FontFile.ExtractFace cuts one face out of the
 * bytes, and the rasteriser or HorizontalMetrics then reads that array. Several tests first damage
 * a few big-endian fields of the extracted bytes, with TableOffset finding the table to damage.
 * The last test needs no font file: it feeds fixed text to the locator's choice of a system font.
 */
namespace Engine.Tests.Rendering;

public sealed class FontFileTests
{
    private const string CollectionPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void Face_extracted_from_a_collection_rasterises_Chinese_and_Latin_glyphs()
    {
        var face = FontFile.ExtractFace(File.ReadAllBytes(CollectionPath), 0, CollectionPath);

        var rasterizer = new TrueTypeGlyphRasterizer(face, "wqy face 0");
        var glyphs = rasterizer.Rasterize([0x4E2D, (int)'A', (int)' '], 32);

        // The face must start with its own TrueType version number, not the collection's 'ttcf'
        // tag.
        Assert.Equal(0x00010000u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face));
        // The space is left out here because it has no ink, but it must still advance the pen.
        Assert.All(glyphs[..2], g => Assert.Contains(g.Coverage, c => c > 128));
        Assert.All(glyphs, g => Assert.True(g.Advance > 0));
        Assert.True(rasterizer.GetLineHeight(32) >= 32);
    }

    /// <summary>
    /// Faces count from zero, so in this two-face file index 2 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(2, "has 2 faces; face 2 does not exist")]
    [InlineData(-1, "face -1 does not exist")]
    public void Missing_face_of_a_collection_is_refused_with_the_file_name(int faceIndex, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontFile.ExtractFace(File.ReadAllBytes(CollectionPath), faceIndex, CollectionPath));

        Assert.Contains(CollectionPath, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Table_reaching_past_the_end_of_a_cut_file_is_refused()
    {
        var face = FontFile.ExtractFace(File.ReadAllBytes(CollectionPath), 0, CollectionPath);

        // The table directory sits at the start and survives the cut, while table data it points
        // to now lies beyond the last byte.
        var error = Assert.Throws<InvalidDataException>(() => FontFile.ExtractFace(face.AsSpan(0, face.Length / 2), 0, "cut.ttf"));

        Assert.Contains("ends past the end of the file", error.Message);
    }

    [Theory]
    [InlineData(CollectionPath, 17)]
    [InlineData(DejaVuPath, 13)]
    public void Advances_are_the_fonts_fractional_ones_and_scale_with_the_pixel_size(string path, int pixelSize)
    {
        var face = FontFile.ExtractFace(File.ReadAllBytes(path), 0, path);
        const string Sample = "Back double long Wa,.;中";

        var glyphs = new TrueTypeGlyphRasterizer(face, path).Rasterize([.. Sample.Select(c => (int)c)], pixelSize);
        var large = new TrueTypeGlyphRasterizer(face, path).Rasterize([.. Sample.Select(c => (int)c)], pixelSize * 3);

        for (var i = 0; i < Sample.Length; i++)
        {
            Assert.Equal(glyphs[i].Advance * 3, large[i].Advance, 0.001f);
            // A whole-number advance here would point to rounding, so the sample and sizes must be
            // ones whose advances are fractional in both fonts.
            Assert.NotEqual(MathF.Floor(glyphs[i].Advance), glyphs[i].Advance);
        }
    }

    [Fact]
    public void Basic_plane_segments_map_characters_as_the_full_range_groups_do()
    {
        var face = FontFile.ExtractFace(File.ReadAllBytes(CollectionPath), 0, CollectionPath);
        var full = new HorizontalMetrics(face, "full");
        var segmentsOnly = (byte[])face.Clone();
        HideGroupedSubtables(segmentsOnly);
        var segments = new HorizontalMetrics(segmentsOnly, "segments");

        int[] codepoints = ['A', 'g', ' ', 0x4E2D, 0x9FA5, 0xFF01, 0xFFFF, 0x20000];
        // The last two entries are left out: a format 4 subtable holds 16-bit codes, so 0x20000
        // cannot be in it, and 0xFFFF is the code that closes its segment list.
        Assert.All(codepoints[..^2], c => Assert.Equal(full.GlyphIndex(c), segments.GlyphIndex(c)));
        // Without this, both readers could agree by finding nothing and returning glyph 0.
        Assert.All(codepoints[..^2], c => Assert.NotEqual(0, full.GlyphIndex(c)));
        Assert.Equal(0, segments.GlyphIndex(0xFFFF));
        Assert.Equal(0, segments.GlyphIndex(0x20000));
        Assert.Equal(full.Advance(0x10FFFF), full.Advance(0xFFFF));
    }

    [Theory]
    [InlineData(CollectionPath, "AV", true)] // pairs of glyphs
    [InlineData(CollectionPath, "Yo", true)]
    [InlineData(DejaVuPath, "To", true)] // pairs of classes
    [InlineData(DejaVuPath, "r.", true)]
    [InlineData(CollectionPath, "ab", false)]
    [InlineData(CollectionPath, "中文", false)]
    [InlineData(DejaVuPath, "ck", false)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf", "AV", false)]
    public void Kerning_comes_from_the_fonts_pair_positioning_and_scales_with_the_size(string path, string pair, bool kerned)
    {
        var rasterizer = new TrueTypeGlyphRasterizer(FontFile.ExtractFace(File.ReadAllBytes(path), 0, path), path);

        var small = rasterizer.GetKerning(pair[0], pair[1], 20);
        var large = rasterizer.GetKerning(pair[0], pair[1], 40);

        // Kerning is negative when it tightens: at 20 pixels the pair must move closer by 0.2 to 6
        // pixels.
        if (kerned) Assert.InRange(small, -0.3f * 20, -0.2f);
        else Assert.Equal(0, small);
        Assert.Equal(2 * small, large, 0.001f);
    }

    [Fact]
    public void A_broken_kerning_table_is_said_once_and_the_text_is_drawn_without_it()
    {
        var face = FontFile.ExtractFace(File.ReadAllBytes(DejaVuPath), 0, DejaVuPath);
        var gpos = TableOffset(face, "GPOS");
        // Bytes 8 and 9 of the GPOS header hold the offset of the lookup list, where pair
        // positioning is found; 65535 sends the reader to a wrong place.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(gpos + 8), ushort.MaxValue);
        var warnings = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            var rasterizer = new TrueTypeGlyphRasterizer(face, "broken.ttf");
            Assert.Equal(0, rasterizer.GetKerning('T', 'o', 20));
            Assert.Contains(rasterizer.Rasterize(['T'], 20)[0].Coverage, c => c > 128);
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting warnings from
            // later tests.
            EngineLog.MessageLogged -= OnLogged;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains("broken.ttf", warning);
        Assert.Contains("without kerning", warning);
    }

    [Fact]
    public void Cut_metrics_tables_are_refused_with_the_font_name()
    {
        var face = FontFile.ExtractFace(File.ReadAllBytes(CollectionPath), 0, CollectionPath);
        var hhea = TableOffset(face, "hhea");
        // Bytes 34 and 35 of hhea count the full entries in hmtx, 4 bytes apiece, so 65535 asks
        // for 262140 bytes, more than the table has.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(hhea + 34), ushort.MaxValue);

        var error = Assert.Throws<InvalidDataException>(() => new HorizontalMetrics(face, "cut.ttf"));

        Assert.Contains("cut.ttf", error.Message);
        Assert.Contains("'hmtx'", error.Message);
    }

    // Renames every format 12 subtable's format, so only the format 4 ones are left to read.
    private static void HideGroupedSubtables(byte[] font)
    {
        var cmap = TableOffset(font, "cmap");
        int count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            // Records start 4 bytes into cmap and take 8 bytes, with the subtable's offset,
            // counted from the start of cmap, in the last 4. Record 1 keeps it at cmap + 16.
            var subtable = cmap + (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 8 + i * 8));
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(subtable)) == 12)
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(subtable), 99);
        }
    }

    /// <summary>
    /// Finds a table by walking the directory: the count is at byte 4, and 16-byte records follow
    /// from byte 12, with the tag first and the file offset 8 bytes in. It expects a single face,
    /// not a collection, and throws when the tag is absent.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                return (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }
        throw new InvalidOperationException($"no '{tag}' table");
    }

    [Fact]
    public void Fontconfig_choice_prefers_a_Chinese_face_that_also_covers_English()
    {
        const string Output =
            "/fonts/DejaVuSans.ttf\t0\tDejaVu Sans\ten|fr\n" +
            "/fonts/DroidSansFallback.ttf\t0\tDroid Sans Fallback\tzh-cn|zh-tw\n" +
            "/fonts/wqy.ttc\t1\tWenQuanYi Micro Hei Mono\ten|zh-cn\n";

        Assert.Equal(new SystemFontFace("/fonts/wqy.ttc", 1, "WenQuanYi Micro Hei Mono"), SystemFontLocator.ChooseFace(Output));
        // Chinese without English is still accepted when nothing better is listed; a face without
        // Chinese gives null.
        Assert.Equal("Droid Sans Fallback", SystemFontLocator.ChooseFace(Output.Split('\n')[1])?.Family);
        Assert.Null(SystemFontLocator.ChooseFace(Output.Split('\n')[0]));
    }
}

