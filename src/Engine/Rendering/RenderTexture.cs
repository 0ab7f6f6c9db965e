namespace Engine;

/// <summary>An offscreen drawing target of one backend. Draw into it between BeginRenderTarget and EndRenderTarget of that backend.</summary>
public sealed class RenderTexture : IDisposable
{
    private readonly IGraphicsBackend _backend;
    private bool _disposed;

    /// <summary>Creates the target on <paramref name="backend"/>; it starts transparent.</summary>
    public RenderTexture(IGraphicsBackend backend, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Texture2D.CheckSize(width, height);
        this._backend = backend;
        Width = width;
        Height = height;
        Handle = backend.CreateRenderTarget(width, height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The handle to pass to the backend's render-target calls.</summary>
    public RenderTargetHandle Handle { get; }

    /// <summary>Copies the current pixels into a new CPU texture.</summary>
    public Texture2D ReadPixels(string name = "")
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new Texture2D(Width, Height, _backend.ReadRenderTargetPixels(Handle), name);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _backend.DestroyRenderTarget(Handle);
    }
}
