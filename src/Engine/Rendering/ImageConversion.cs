using System.Buffers.Binary;
using Rl = Raylib_cs;

namespace Engine;

/// <summary>PNG encoding and decoding on the CPU; needs no window and no graphics backend.</summary>
public static class ImageConversion
{
    /// <summary>
    /// Widest and tallest image decoded from a file, read from its header before decoding. 4096 is the largest texture
    /// nearly every phone the game runs on takes; a larger picture in a bundle is broken or hostile, and one of 16384
    /// a side would take a gigabyte and seconds of the calling thread to decode.
    /// </summary>
    public const int MaxDecodedSide = 4096;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The first chunk after the signature: its length (13), type "IHDR", then width and height, big-endian.
    private const int HeaderChunkLength = 13;
    private const int HeaderEnd = 8 + 8 + HeaderChunkLength;

    /// <summary>Encodes the texture's pixels as PNG.</summary>
    public static unsafe byte[] EncodeToPng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        RaylibSetup.EnsureApplied();
        fixed (byte* pixels = texture.PixelSpan)
        fixed (byte* fileType = ".png\0"u8)
        {
            var image = new Rl.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            var size = 0;
            var encoded = Rl.Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (encoded == null) throw new InvalidOperationException($"PNG encoding of texture \"{texture.Name}\" failed.");
            try
            {
                return new ReadOnlySpan<byte>(encoded, size).ToArray();
            }
            finally
            {
                Rl.Raylib.MemFree(encoded);
            }
        }
    }

    /// <summary>Decodes a PNG file into a texture; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> when it is not a readable PNG.</summary>
    public static unsafe Texture2D LoadPng(ReadOnlySpan<byte> png, string name = "")
    {
        if (!png.StartsWith(PngSignature)) throw new InvalidDataException($"Image \"{name}\" is not a PNG file (bad signature).");
        CheckPngSize(png, name);
        RaylibSetup.EnsureApplied();
        Rl.Image image;
        fixed (byte* data = png)
        fixed (byte* fileType = ".png\0"u8)
        {
            image = Rl.Raylib.LoadImageFromMemory((sbyte*)fileType, data, png.Length);
        }
        if (image.Data == null) throw new InvalidDataException($"Image \"{name}\" could not be decoded as PNG.");
        try
        {
            // The decoder went by the header, but what it made is what gets copied.
            if (image.Width > MaxDecodedSide || image.Height > MaxDecodedSide)
            {
                throw new InvalidDataException($"Image \"{name}\" is {image.Width}x{image.Height}, larger than {MaxDecodedSide} a side.");
            }
            Rl.Raylib.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * Texture2D.BytesPerPixel);
            return new Texture2D(image.Width, image.Height, rgba, name);
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    private static void CheckPngSize(ReadOnlySpan<byte> png, string name)
    {
        if (png.Length < HeaderEnd || BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != HeaderChunkLength || !png[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"Image \"{name}\" could not be decoded as PNG: its header chunk is missing or cut short.");
        var width = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (width == 0 || height == 0 || width > MaxDecodedSide || height > MaxDecodedSide)
            throw new InvalidDataException($"Image \"{name}\" is {width}x{height}; images are 1 to {MaxDecodedSide} pixels a side.");
    }
}
