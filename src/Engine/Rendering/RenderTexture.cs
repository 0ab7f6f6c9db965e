namespace Engine;

/// <summary>An offscreen drawing target of one backend. Draw into it between BeginRenderTarget and EndRenderTarget of that backend.</summary>
public sealed class RenderTexture : IDisposable
{
    private readonly IGraphicsBackend backend;
    private bool disposed;

    /// <summary>Creates the target on <paramref name="backend"/>; it starts transparent.</summary>
    public RenderTexture(IGraphicsBackend backend, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Texture2D.CheckSize(width, height);
        this.backend = backend;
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
        ObjectDisposedException.ThrowIf(disposed, this);
        return new Texture2D(Width, Height, backend.ReadRenderTargetPixels(Handle), name);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        backend.DestroyRenderTarget(Handle);
    }
}
