namespace Engine;

/// <summary>
/// One atlas texture filled shelf by shelf, left to right. When the shelves reach the bottom the page doubles its
/// height, up to its maximum, keeping every glyph where it was; then it is full.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    /// <summary>Empty texels right of and below each glyph, so sampling never picks up a neighbour.</summary>
    public const int Padding = 1;

    private const int AlphaOffset = 3;

    private static readonly Color EmptyTexel = new(255, 255, 255, 0);

    private readonly int _maxHeight;
    private readonly string _name;
    private int _cursorX;
    private int _shelfY;
    private int _shelfHeight;

    public AtlasPage(int width, int initialHeight, int maxHeight, string name)
    {
        this._maxHeight = maxHeight;
        this._name = name;
        Texture = CreateTexture(width, initialHeight);
    }

    /// <summary>The page's pixels: white, with the glyph coverage in alpha. Replaced by a taller texture when the page grows.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Reserves room for a glyph; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width + Padding > Texture.Width) return false;
        if (_cursorX + width + Padding > Texture.Width)
        {
            _shelfY += _shelfHeight;
            _cursorX = 0;
            _shelfHeight = 0;
        }
        while (_shelfY + height + Padding > Texture.Height)
        {
            if (Texture.Height >= _maxHeight) return false;
            Grow();
        }
        x = _cursorX;
        y = _shelfY;
        _cursorX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height + Padding);
        return true;
    }

    /// <summary>Copies a glyph's coverage into the place <see cref="TryPlace"/> gave it.</summary>
    public void Write(RasterizedGlyph glyph, int x, int y)
    {
        var pixels = Texture.PixelSpan;
        for (var row = 0; row < glyph.Height; row++)
        {
            var target = ((y + row) * Texture.Width + x) * Texture2D.BytesPerPixel;
            for (var column = 0; column < glyph.Width; column++)
            {
                pixels[target + column * Texture2D.BytesPerPixel + AlphaOffset] = glyph.Coverage[row * glyph.Width + column];
            }
        }
    }

    public void Dispose() => Texture.Dispose();

    private void Grow()
    {
        var old = Texture;
        Texture = CreateTexture(old.Width, Math.Min(old.Height * 2, _maxHeight));
        // Rows are contiguous and the width is unchanged, so the old pixels are a prefix of the new ones.
        old.PixelSpan.CopyTo(Texture.PixelSpan);
        old.Dispose();
    }

    private Texture2D CreateTexture(int width, int height)
    {
        var texture = new Texture2D(width, height, _name);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color>(texture.PixelSpan).Fill(EmptyTexel);
        return texture;
    }
}
