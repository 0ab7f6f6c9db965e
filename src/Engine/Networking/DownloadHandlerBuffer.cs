namespace Engine;

/// <summary>Keeps the body in memory; read it through <see cref="DownloadHandler.Data"/> or <see cref="DownloadHandler.Text"/>. The decoding handlers build on it.</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>An announced length reserves at most this much up front, so a lying header cannot force a huge allocation.</summary>
    private const int MaxReservedBytes = 8 * 1024 * 1024;

    private MemoryStream _body = new();
    private byte[]? _data;

    protected override void ReceiveContentLength(ulong contentLength) =>
        _body.Capacity = (int)Math.Min(contentLength, MaxReservedBytes);

    protected override bool ReceiveData(byte[] data, int length)
    {
        _body.Write(data, 0, length);
        _data = null;
        return true;
    }

    protected override byte[] GetData() => _data ??= _body.ToArray();

    protected override void Dispose(bool disposing)
    {
        _body.Dispose();
        _body = new MemoryStream();
        _data = null;
        base.Dispose(disposing);
    }
}
