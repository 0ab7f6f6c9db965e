using System.Buffers.Binary;
using System.Text;

namespace Facets;

/// <summary>
/// A growable little-endian byte buffer with a read/write <see cref="position"/>. Packages hand each object its
/// set-up properties in one (see <see cref="PropertyBlock"/>). Not thread-safe.
/// </summary>
public sealed class ByteBuffer
{
    private const int InitialCapacity = 64;

    private byte[] _bytes = new byte[InitialCapacity];

    /// <summary>Bytes written so far.</summary>
    public int length { get; private set; }

    /// <summary>Where the next read or write happens.</summary>
    public int position { get; set; }

    public void WriteInt(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(sizeof(int)), value);
    }

    public void WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        WriteInt(count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(sizeof(int)));

    public string ReadString()
    {
        var count = ReadInt();
        return Encoding.UTF8.GetString(Take(count));
    }

    private Span<byte> Reserve(int count)
    {
        var end = position + count;
        if (end > _bytes.Length) Array.Resize(ref _bytes, Math.Max(end, _bytes.Length * 2));
        var span = _bytes.AsSpan(position, count);
        position = end;
        length = Math.Max(length, end);
        return span;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || position + count > length)
        {
            throw new InvalidDataException($"Byte buffer read of {count} bytes at {position} runs past its end ({length}).");
        }
        var span = _bytes.AsSpan(position, count);
        position += count;
        return span;
    }
}
