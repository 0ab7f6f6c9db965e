namespace Engine;

/// <summary>
/// Streams the body into a file. It is written to a temporary file beside the target and renamed over the target only
/// when the request succeeds; on any failure the target is left as it was and the temporary file is removed.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? _stream;

    /// <summary>Creates a handler for <paramref name="path"/>; its folder is created when the body starts.</summary>
    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        TemporaryPath = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!,
            $".{System.IO.Path.GetFileName(Path)}.{Guid.NewGuid():N}.tmp");
    }

    /// <summary>The target file.</summary>
    public string Path { get; }

    /// <summary>Where the body is written until it is complete.</summary>
    public string TemporaryPath { get; }

    protected override bool ReceiveData(byte[] data, int length)
    {
        Open().Write(data, 0, length);
        return true;
    }

    internal override void Finish(bool accepted)
    {
        if (!accepted)
        {
            Abandon();
            return;
        }
        // Flushed to disk before the rename, so a crash cannot leave a renamed but empty file.
        Open().Flush(flushToDisk: true);
        Close();
        File.Move(TemporaryPath, Path, overwrite: true);
        base.Finish(accepted);
    }

    internal override void Abandon()
    {
        Close();
        try
        {
            File.Delete(TemporaryPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"Temporary download file '{TemporaryPath}' could not be removed: {exception.Message}");
        }
        base.Abandon();
    }

    protected override void Dispose(bool disposing)
    {
        if (!IsDone) Abandon();
        base.Dispose(disposing);
    }

    private FileStream Open()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_stream is not null) return _stream;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return _stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
