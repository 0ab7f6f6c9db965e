/*
 * Maps positions counted from the start of a range onto the inner stream, so offset 0 is the
 * range's first byte. The view keeps its own position and moves the inner stream just before
 * reading, so it does not depend on where that stream was left. Disposing the view also disposes
 * the inner stream.
 */
namespace Engine;

/// <summary>A read-only, seekable view of a range of a file, so a bundle packed inside the data file opens in place.</summary>
internal sealed class RangeStream : Stream
{
    private readonly Stream _inner;
    private readonly long _start;
    private long _position;

    public RangeStream(Stream inner, long start, long length)
    {
        _inner = inner;
        _start = start;
        Length = length;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length { get; }

    public override long Position
    {
        get => _position;
        // Out-of-range positions are clamped, not refused, which keeps the remaining count in Read
        // from going negative: with Length 100, seeking to 150 lands on 100 and the next Read
        // returns 0.
        set => _position = Math.Clamp(value, 0, Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var available = (int)Math.Min(buffer.Length, Length - _position);
        if (available <= 0) return 0;
        _inner.Position = _start + _position;
        var read = _inner.Read(buffer[..available]);
        _position += read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => _position + offset,
        _ => Length + offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
