namespace Engine;

/// <summary>
/// A body sink of the caller's own: override <see cref="DownloadHandler.ReceiveData"/> and the other entries.
/// With a preallocated buffer, every block arrives in that buffer, at most its length at a time.
/// </summary>
public abstract class DownloadHandlerScript : DownloadHandler
{
    private readonly byte[]? _buffer;

    protected DownloadHandlerScript()
    {
    }

    protected DownloadHandlerScript(byte[] preallocatedBuffer)
    {
        ArgumentNullException.ThrowIfNull(preallocatedBuffer);
        if (preallocatedBuffer.Length == 0)
            throw new ArgumentException("The preallocated buffer must not be empty.", nameof(preallocatedBuffer));
        _buffer = preallocatedBuffer;
    }

    internal override bool DeliverData(byte[] data, int length)
    {
        if (_buffer is null) return base.DeliverData(data, length);
        for (var offset = 0; offset < length; offset += _buffer.Length)
        {
            var count = Math.Min(_buffer.Length, length - offset);
            Array.Copy(data, offset, _buffer, 0, count);
            if (!base.DeliverData(_buffer, count)) return false;
        }
        return true;
    }
}
