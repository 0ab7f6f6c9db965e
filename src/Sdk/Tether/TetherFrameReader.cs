using System.Buffers.Binary;

namespace Sdk.Tether;

/// <summary>
/// Reads frames off a stream through a buffer of its own. A frame's claimed length is checked against the limit before
/// anything is reserved for its body, so a hostile length costs nothing; a frame is returned only whole.
/// </summary>
/// <param name="stream">The stream frames are read from.</param>
/// <param name="bufferSize">Bytes read ahead at most; larger reads fewer times, smaller holds less per connection.</param>
public sealed class TetherFrameReader(Stream stream, int bufferSize = TetherFrameReader.DefaultBufferSize)
{
    /// <summary>The read-ahead of a client's single connection.</summary>
    public const int DefaultBufferSize = 64 * 1024;

    private readonly byte[] _buffer = new byte[Math.Max(bufferSize, TetherProtocol.HeaderLength)];
    private int _start;
    private int _end;

    /// <summary>The next frame, or null when the stream ends between frames. Throws <see cref="TetherProtocolException"/>
    /// for an unknown kind, a length over the limit or a stream that ends inside a frame.</summary>
    public async ValueTask<TetherFrame?> ReadAsync(CancellationToken cancellationToken)
    {
        while (_end - _start < TetherProtocol.HeaderLength)
        {
            if (await FillAsync(cancellationToken) == 0)
            {
                if (_end == _start) return null;
                throw new TetherProtocolException($"the connection ended inside a frame header ({_end - _start} of {TetherProtocol.HeaderLength} bytes)");
            }
        }
        var kind = _buffer[_start];
        var length = BinaryPrimitives.ReadUInt32BigEndian(_buffer.AsSpan(_start + 1));
        if (!Enum.IsDefined((TetherPacketKind)kind)) throw new TetherProtocolException($"a frame has the unknown kind {kind}");
        if (length > TetherProtocol.MaxBodyLength)
            throw new TetherProtocolException($"a frame claims {length} bytes, over the limit of {TetherProtocol.MaxBodyLength}");
        _start += TetherProtocol.HeaderLength;
        var body = length == 0 ? [] : new byte[length];
        var filled = 0;
        while (filled < body.Length)
        {
            if (_start == _end && await FillAsync(cancellationToken) == 0)
                throw new TetherProtocolException($"the connection ended inside a {(TetherPacketKind)kind} body ({filled} of {length} bytes)");
            var count = Math.Min(_end - _start, body.Length - filled);
            _buffer.AsSpan(_start, count).CopyTo(body.AsSpan(filled));
            _start += count;
            filled += count;
        }
        return new TetherFrame((TetherPacketKind)kind, body);
    }

    private async ValueTask<int> FillAsync(CancellationToken cancellationToken)
    {
        if (_start == _end) _start = _end = 0;
        else if (_end == _buffer.Length)
        {
            // Only a partial header can be left over here; move it to the front.
            _buffer.AsSpan(_start, _end - _start).CopyTo(_buffer);
            (_start, _end) = (0, _end - _start);
        }
        var read = await stream.ReadAsync(_buffer.AsMemory(_end), cancellationToken);
        _end += read;
        return read;
    }
}
