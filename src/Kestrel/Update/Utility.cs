using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Kestrel.Update;

/// <summary>The update's hash functions: CRC-32 texts, 8 lower-case hexadecimal digits, most significant byte first.</summary>
public static class Utility
{
    // Large reads keep the hash at disk speed; small ones halve it.
    internal const int StreamBufferBytes = 1024 * 1024;

    public static string GetCRC32Hash(Stream input) => GetCRC32Hash(input, CancellationToken.None);

    /// <summary>The CRC-32 text of the rest of the stream; the token is checked between reads.</summary>
    internal static string GetCRC32Hash(Stream input, CancellationToken token)
    {
        var crc = new Crc32();
        AppendToHash(crc, input, count: null, token);
        return ToText(crc.GetCurrentHashAsUInt32());
    }

    /// <summary>
    /// Adds the next <paramref name="count"/> bytes of the stream to the hash, or all that is left when it is null; the
    /// token is checked between reads.
    /// </summary>
    /// <exception cref="IOException">The stream ended before <paramref name="count"/> bytes.</exception>
    internal static void AppendToHash(Crc32 crc, Stream input, long? count, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(StreamBufferBytes);
        try
        {
            for (var left = count ?? long.MaxValue; left > 0;)
            {
                token.ThrowIfCancellationRequested();
                var read = input.Read(buffer, 0, (int)Math.Min(StreamBufferBytes, left));
                if (read == 0 && count is null) return;
                if (read == 0) throw new IOException($"The stream ended {left} bytes short of the {count} to hash.");
                crc.Append(buffer.AsSpan(0, read));
                left -= read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static string GetCRC32Hash(byte[] bytes) => ToText(Crc32.HashToUInt32(bytes));

    /// <summary>The CRC-32 text of the text's UTF-8 bytes.</summary>
    public static string GetCRC32Hash(string text) => GetCRC32Hash(Encoding.UTF8.GetBytes(text));

    /// <summary>The CRC-32 text of a whole file.</summary>
    public static string GetCRC32HashOfFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return GetCRC32Hash(file);
    }

    /// <summary>The CRC-32 text of a CRC-32 value.</summary>
    internal static string ToText(uint crc)
    {
        Span<byte> bytes = stackalloc byte[sizeof(uint)];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, crc);
        return Convert.ToHexStringLower(bytes);
    }
}
