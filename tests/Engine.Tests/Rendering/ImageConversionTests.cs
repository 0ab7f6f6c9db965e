namespace Engine.Tests.Rendering;

public sealed class ImageConversionTests
{
    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_its_alpha()
    {
        var rgba = new byte[3 * 2 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var texture = new Texture2D(3, 2, rgba, "gradient");

        var decoded = ImageConversion.LoadPng(ImageConversion.EncodeToPng(texture), "gradient.png");

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.GetPixels());
        Assert.Equal("gradient.png", decoded.Name);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a PNG")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }, "could not be decoded")]
    public void Broken_png_is_refused_with_its_name(byte[] data, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => ImageConversion.LoadPng(data, "logo.png"));

        Assert.Contains("logo.png", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
