/*
 * Wraps a byte array in a seekable, read-only stream that returns at most seven bytes per read. A
 * loader that takes one read for the whole content would see only the start of an image.
 */
namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A read-only stream that hands out a few bytes per read, as a decrypting stream may.</summary>
public sealed class TrickleStream(byte[] bytes) : Stream
{
    private const int MostPerRead = 7;
    private readonly MemoryStream _inner = new(bytes);

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => _inner.Position = value;
    }

    /// <summary>
    /// For a 10-byte array, requests for 100 bytes return 7, 3 and then 0, so a caller has to loop.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, MostPerRead));

    public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
