using System.Net;

namespace Engine;

/// <summary>A request body that counts the bytes written to the connection, for upload progress.</summary>
internal sealed class UploadContent(byte[] data) : HttpContent
{
    private const int ChunkSize = 64 * 1024;

    private long _sent;

    /// <summary>Bytes written so far; read from any thread.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    public long Total => data.Length;

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken token)
    {
        // A redirect may send the body again.
        Interlocked.Exchange(ref _sent, 0);
        for (var offset = 0; offset < data.Length; offset += ChunkSize)
        {
            var count = Math.Min(ChunkSize, data.Length - offset);
            await stream.WriteAsync(data.AsMemory(offset, count), token).ConfigureAwait(false);
            Interlocked.Add(ref _sent, count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = data.Length;
        return true;
    }
}
