namespace Engine;

/// <summary>The body a <see cref="WebRequest"/> sends. Its bytes must not change while the request runs.</summary>
public abstract class UploadHandler : IDisposable
{
    /// <summary>The bytes to send.</summary>
    public abstract byte[] Data { get; }

    /// <summary>Value of the Content-Type header; null or empty sends none.</summary>
    public string? ContentType { get; set; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
