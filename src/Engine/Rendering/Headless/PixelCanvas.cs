using System.Numerics;

namespace Engine;

/// <summary>An RGBA framebuffer on the CPU, rows top to bottom, painted by alpha blending ("source over").</summary>
internal sealed class PixelCanvas
{
    private const int Opaque = 255;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * Texture2D.BytesPerPixel];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>The depth of each pixel for world drawing (0 near, 1 far), made on first use, all far.</summary>
    public float[] Depth => _depth ??= Enumerable.Repeat(1f, Width * Height).ToArray();

    private float[]? _depth;

    public void Fill(Color color) => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color>(Pixels.AsSpan()).Fill(color);

    public Color Get(int x, int y)
    {
        var i = (y * Width + x) * Texture2D.BytesPerPixel;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Blends <paramref name="colorAt"/>(pixel centre) over every pixel of <paramref name="bounds"/> inside the clip and the canvas.</summary>
    public void Paint(Rect bounds, Rect? clip, Func<Vector2, Color> colorAt)
    {
        var area = bounds.Intersect(new Rect(0, 0, Width, Height));
        if (clip is { } c) area = area.Intersect(c);
        if (area.Width <= 0 || area.Height <= 0) return;
        int x0 = PixelGrid.First(area.X), x1 = PixelGrid.End(area.XMax);
        int y0 = PixelGrid.First(area.Y), y1 = PixelGrid.End(area.YMax);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++) Blend(x, y, colorAt(new Vector2(x + 0.5f, y + 0.5f)));
        }
    }

    private void Blend(int x, int y, Color source)
    {
        if (source.A == 0) return;
        var i = (y * Width + x) * Texture2D.BytesPerPixel;
        int a = source.A, keep = Opaque - a;
        Pixels[i] = (byte)((source.R * a + Pixels[i] * keep + Opaque / 2) / Opaque);
        Pixels[i + 1] = (byte)((source.G * a + Pixels[i + 1] * keep + Opaque / 2) / Opaque);
        Pixels[i + 2] = (byte)((source.B * a + Pixels[i + 2] * keep + Opaque / 2) / Opaque);
        Pixels[i + 3] = (byte)(a + (Pixels[i + 3] * keep + Opaque / 2) / Opaque);
    }
}
