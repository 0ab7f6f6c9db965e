namespace Server.Content;

/// <summary>
/// A response body that passes its writes on no faster than a set rate, in slices of a twentieth of a second, so a
/// download of a few megabytes takes long enough to watch its progress or to stop it half-way.
/// </summary>
internal sealed class ThrottledStream(Stream inner, int bytesPerSecond) : Stream
{
    private const int SlicesPerSecond = 20;
    private static readonly TimeSpan Slice = TimeSpan.FromSeconds(1.0 / SlicesPerSecond);

    private readonly int _sliceBytes = Math.Max(1, bytesPerSecond / SlicesPerSecond);

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        for (var offset = 0; offset < buffer.Length; offset += _sliceBytes)
        {
            var slice = buffer.Slice(offset, Math.Min(_sliceBytes, buffer.Length - offset));
            await inner.WriteAsync(slice, cancellationToken);
            await inner.FlushAsync(cancellationToken);
            await Task.Delay(Slice, cancellationToken);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
