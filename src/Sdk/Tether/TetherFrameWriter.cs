using System.Buffers;
using System.Threading.Channels;

namespace Sdk.Tether;

/// <summary>
/// Writes queued whole frames to a stream, gathering what is queued at once into one write of up to 64 KiB, so that
/// many small frames cost few system calls. The buffer is borrowed per batch, so an idle connection holds none.
/// </summary>
public sealed class TetherFrameWriter(Stream stream)
{
    private const int BufferSize = 64 * 1024;

    /// <summary>Writes every frame of <paramref name="frames"/> until it completes.</summary>
    public async Task WriteAllAsync(ChannelReader<byte[]> frames, CancellationToken cancellationToken)
    {
        while (await frames.WaitToReadAsync(cancellationToken))
        {
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                await WriteQueuedAsync(frames, buffer, cancellationToken);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    private async Task WriteQueuedAsync(ChannelReader<byte[]> frames, byte[] buffer, CancellationToken cancellationToken)
    {
        var used = 0;
        while (frames.TryRead(out var frame))
        {
            if (used + frame.Length > buffer.Length && used > 0)
            {
                await stream.WriteAsync(buffer.AsMemory(0, used), cancellationToken);
                used = 0;
            }
            if (frame.Length > buffer.Length)
            {
                await stream.WriteAsync(frame, cancellationToken);
                continue;
            }
            frame.CopyTo(buffer, used);
            used += frame.Length;
        }
        if (used > 0) await stream.WriteAsync(buffer.AsMemory(0, used), cancellationToken);
        await stream.FlushAsync(cancellationToken);
    }
}
