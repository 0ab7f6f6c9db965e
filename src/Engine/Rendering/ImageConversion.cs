using Rl = Raylib_cs;

namespace Engine;

/// <summary>PNG encoding and decoding on the CPU; needs no window and no graphics backend.</summary>
public static class ImageConversion
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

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
            if (image.Width > Texture2D.MaxSize || image.Height > Texture2D.MaxSize)
            {
                throw new InvalidDataException($"Image \"{name}\" is {image.Width}x{image.Height}, larger than {Texture2D.MaxSize}.");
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
}
