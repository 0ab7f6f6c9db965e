namespace Engine.Tests.Rendering;

public sealed class FontFileTests
{
    private const string CollectionPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [Fact]
    public void Face_extracted_from_a_collection_rasterises_Chinese_and_Latin_glyphs()
    {
        var face = FontFile.ExtractFace(File.ReadAllBytes(CollectionPath), 0, CollectionPath);

        var rasterizer = new TrueTypeGlyphRasterizer(face, "wqy face 0");
        var glyphs = rasterizer.Rasterize([0x4E2D, (int)'A', (int)' '], 32);

        Assert.Equal(0x00010000u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.All(glyphs[..2], g => Assert.Contains(g.Coverage, c => c > 128));
        Assert.All(glyphs, g => Assert.True(g.Advance > 0));
        Assert.True(rasterizer.GetLineHeight(32) >= 32);
    }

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

        var error = Assert.Throws<InvalidDataException>(() => FontFile.ExtractFace(face.AsSpan(0, face.Length / 2), 0, "cut.ttf"));

        Assert.Contains("ends past the end of the file", error.Message);
    }

    [Fact]
    public void Fontconfig_choice_prefers_a_Chinese_face_that_also_covers_English()
    {
        const string Output =
            "/fonts/DejaVuSans.ttf\t0\tDejaVu Sans\ten|fr\n" +
            "/fonts/DroidSansFallback.ttf\t0\tDroid Sans Fallback\tzh-cn|zh-tw\n" +
            "/fonts/wqy.ttc\t1\tWenQuanYi Micro Hei Mono\ten|zh-cn\n";

        Assert.Equal(new SystemFontFace("/fonts/wqy.ttc", 1, "WenQuanYi Micro Hei Mono"), SystemFontLocator.ChooseFace(Output));
        Assert.Equal("Droid Sans Fallback", SystemFontLocator.ChooseFace(Output.Split('\n')[1])?.Family);
        Assert.Null(SystemFontLocator.ChooseFace(Output.Split('\n')[0]));
    }
}

