namespace Engine;

/// <summary>
/// An image asset: RGBA pixels kept on the CPU, rows top to bottom, (0, 0) at the top-left.
/// Pixel changes reach the GPU after <see cref="Apply"/>, at the next draw through a backend. Main thread only.
/// </summary>
public sealed class Texture2D : EngineObject, IDisposable
{
    /// <summary>Largest width or height accepted, so a size from a file cannot ask for unbounded memory.</summary>
    public const int MaxSize = 16384;

    /// <summary>Bytes of one RGBA pixel.</summary>
    public const int BytesPerPixel = 4;

    private byte[] _pixels;
    private IGraphicsBackend? _uploadedTo;
    private TextureHandle _handle;
    private bool _changedSinceUpload;

    /// <summary>A transparent texture.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * BytesPerPixel];
    }

    /// <summary>A texture holding a copy of <paramref name="rgba"/> (width × height × 4 bytes).</summary>
    public Texture2D(int width, int height, ReadOnlySpan<byte> rgba, string name = "")
        : this(width, height, name)
    {
        SetPixels(rgba);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True after <see cref="Dispose"/>; a disposed texture can no longer be drawn.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The pixels for code that fills the texture in place; call <see cref="Apply"/> afterwards.</summary>
    internal Span<byte> PixelSpan => _pixels;

    /// <summary>A copy of the pixels, RGBA rows top to bottom.</summary>
    public byte[] GetPixels() => (byte[])_pixels.Clone();

    public Color GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var i = (y * Width + x) * BytesPerPixel;
        return new Color(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Replaces all pixels; <paramref name="rgba"/> must hold exactly width × height × 4 bytes.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        CheckPixelCount(Width, Height, rgba);
        rgba.CopyTo(_pixels);
    }

    /// <summary>Marks the pixels as changed, so the next draw uploads them.</summary>
    public void Apply() => _changedSinceUpload = true;

    /// <summary>The backend's handle for this texture, creating or refreshing it first when needed.</summary>
    internal TextureHandle Upload(IGraphicsBackend backend)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!ReferenceEquals(_uploadedTo, backend))
        {
            _uploadedTo?.DestroyTexture(_handle);
            _handle = backend.CreateTexture(Width, Height, _pixels);
            _uploadedTo = backend;
            _changedSinceUpload = false;
        }
        else if (_changedSinceUpload)
        {
            backend.UpdateTexture(_handle, _pixels);
            _changedSinceUpload = false;
        }
        return _handle;
    }

    /// <summary>Frees the GPU copy; the texture cannot be drawn afterwards. Destroying the texture does the same.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        IsDestroyed = true;
        _uploadedTo?.DestroyTexture(_handle);
        _uploadedTo = null;
    }

    /// <summary>Refuses sizes outside 1..<see cref="MaxSize"/>, for every kind of texture and target.</summary>
    internal static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxSize}.");
        }
    }

    /// <summary>Refuses a pixel buffer that does not hold exactly width × height RGBA pixels.</summary>
    internal static void CheckPixelCount(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * BytesPerPixel)
        {
            throw new ArgumentException($"A {width}x{height} texture needs {width * height * BytesPerPixel} RGBA bytes, got {rgba.Length}.", nameof(rgba));
        }
    }
}
