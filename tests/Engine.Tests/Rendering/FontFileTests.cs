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
}
