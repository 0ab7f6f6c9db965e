/*
 * Encodes small textures to PNG and decodes them again, and feeds LoadPng broken data to see it
 * throw InvalidDataException with the given name and a reason. Oversized images are tested through
 * the header alone, so no large image is built.
 */
namespace Engine.Tests.Rendering;

public sealed class ImageConversionTests
{
    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_its_alpha()
    {
        var rgba = new byte[3 * 2 * 4];
        // The values run 0, 11, 22 up to 253 without wrapping, so the 24 bytes differ and alpha
        // takes partial values; a swapped channel or alpha multiplied in would show.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var texture = new Texture2D(3, 2, rgba, "gradient");

        var decoded = ImageConversion.LoadPng(ImageConversion.EncodeToPng(texture), "gradient.png");

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.GetPixels());
        Assert.Equal("gradient.png", decoded.Name);
    }

    /// <summary>
    /// In turn: no signature, a signature followed by a cut chunk, and a first chunk that is not
    /// IHDR.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a PNG")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }, "could not be decoded")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0 }, "header chunk is missing")]
    public void Broken_png_is_refused_with_its_name(byte[] data, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => ImageConversion.LoadPng(data, "logo.png"));

        Assert.Contains("logo.png", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(ImageConversion.MaxDecodedSide + 1, 1)]
    [InlineData(1, ImageConversion.MaxDecodedSide + 1)]
    [InlineData(0, 8)]
    [InlineData(uint.MaxValue, uint.MaxValue)]
    public void An_image_too_large_or_empty_by_its_header_is_refused_before_decoding(uint width, uint height)
    {
        // A real PNG of 1x1 with the header's size changed: only the header can refuse it, and it must refuse it first.
        var png = ImageConversion.EncodeToPng(new Texture2D(1, 1, new byte[4]));
        // Width is at byte 16, after the 8-byte signature and the header chunk's 4-byte length and
        // 4-byte type; height follows at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), height);

        var error = Assert.Throws<InvalidDataException>(() => ImageConversion.LoadPng(png, "huge.png"));

        Assert.Contains($"huge.png\" is {width}x{height}; images are 1 to {ImageConversion.MaxDecodedSide} pixels a side", error.Message);
    }

    [Fact]
    public void An_image_at_the_limit_decodes()
    {
        var side = ImageConversion.MaxDecodedSide;
        // The limit itself is allowed; one pixel high keeps the buffer small.
        var decoded = ImageConversion.LoadPng(ImageConversion.EncodeToPng(new Texture2D(side, 1, new byte[side * 4])));

        Assert.Equal((side, 1), (decoded.Width, decoded.Height));
    }
}
