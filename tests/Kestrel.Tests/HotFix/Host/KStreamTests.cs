/*
 * Pins down KStream, a read-only, seekable stream over an encrypted byte array that decrypts as it
 * is read. The tests share three arrays: Plain, its encrypted form Stored, and Decrypted, which is
 * what the stream must return, padding included. Most of them open a stream over Stored and
 * compare what it returns with slices of Decrypted, or of Stored where raw bytes are expected. The
 * constructor may fall back to the key of the static InitKestrel.Instance, so Dispose clears that
 * after each test.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using Kestrel.HotFix.Host;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Host;

public sealed class KStreamTests : IDisposable
{
    private const string Key = "0123456789abcdef";
    private const string ClosedError = "<color=#db4259>[Kestrel Error]</color> stream is closed";

    // 100 plain bytes encrypt to 112 stored bytes: 12 bytes of PKCS#7 padding, each 12.
    private static readonly byte[] Plain = [.. Enumerable.Range(0, 100).Select(i => (byte)(i * 37 + 11))];
    /// <summary>
    /// Static initializers run in the order they are written, so Plain has to stay above the two
    /// arrays made from it.
    /// </summary>
    private static readonly byte[] Stored = CryptoHelper.AesEncrypt(Plain, Key)!;
    private static readonly byte[] Decrypted = [.. Plain, .. Enumerable.Repeat((byte)12, 12)];

    /// <summary>
    /// A loader left behind would supply a key to the construction case that expects none, and its
    /// exception would not be thrown.
    /// </summary>
    public void Dispose() => InitKestrel.Instance = null;

    [Fact]
    public void Reading_to_the_end_gives_the_stored_length_with_the_padding_block()
    {
        using var stream = new KStream(Stored, Key);
        using var copy = new MemoryStream();

        stream.CopyTo(copy);

        Assert.Equal(112, stream.Length);
        Assert.Equal(Decrypted, copy.ToArray());
        Assert.Equal(-1, stream.ReadByte());
        Assert.Equal(0, stream.Read(new byte[4], 0, 4));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(15, 2, 2)]     // across a block edge
    [InlineData(16, 16, 16)]   // one whole block
    [InlineData(7, 40, 40)]    // partial blocks at both ends
    [InlineData(100, 12, 12)]  // the padding alone
    [InlineData(105, 50, 7)]   // more than remains
    [InlineData(0, 112, 112)]
    [InlineData(112, 5, 0)]
    public void A_read_anywhere_returns_the_decrypted_bytes_that_remain(int position, int count, int expected)
    {
        using var stream = new KStream(Stored, Key) { Position = position };
        // The three extra bytes in front make sure the read honours its offset argument. The
        // expected count is the smaller of count and what remains: at position 105 of 112, a
        // request for 50 gives 7.
        var target = new byte[count + 3];

        var read = stream.Read(target, 3, count);

        Assert.Equal(expected, read);
        Assert.Equal(Decrypted.AsSpan(position, expected).ToArray(), target.AsSpan(3, read).ToArray());
        Assert.Equal(position + expected, stream.Position);
    }

    [Fact]
    public void ReadByte_walks_the_decrypted_bytes_and_reads_raw_bytes_when_decryption_is_off()
    {
        using var stream = new KStream(Stored, Key);
        var bytes = new List<byte>();
        for (var value = stream.ReadByte(); value >= 0; value = stream.ReadByte()) bytes.Add((byte)value);
        Assert.Equal(Decrypted, bytes);

        stream.Position = 20;
        // The switch takes effect in mid-stream and leaves the position alone: byte 20 is read
        // raw, and the next ten raw bytes start at 21.
        stream.Encrypted = false;
        Assert.Equal(Stored[20], stream.ReadByte());
        var raw = new byte[10];
        stream.ReadExactly(raw);
        Assert.Equal(Stored.AsSpan(21, 10).ToArray(), raw);
    }

    [Fact]
    public void A_stream_over_part_of_the_buffer_counts_blocks_from_the_buffer_start()
    {
        // The window starts at byte 5, inside the first block, so block edges fall at window
        // positions 11, 27 and so on. Counting blocks from the window's start instead would
        // decrypt to garbage.
        using var stream = new KStream(Stored, Key, 5, 60, publiclyVisible: true);
        var read = new byte[60];

        stream.ReadExactly(read);

        Assert.Equal(Decrypted.AsSpan(5, 60).ToArray(), read);
        Assert.Equal(60, stream.Length);
        Assert.Equal(60, stream.Position);
        // Seek returns an index into the whole buffer, 5 + 60 = 65, while Position and Length
        // count from the window's start. ToArray and the buffer accessors hand out the stored
        // bytes, still encrypted.
        Assert.Equal(65, stream.Seek(0, SeekOrigin.Current));
        Assert.Equal(5, stream.Seek(0, SeekOrigin.Begin));
        Assert.Equal(Stored.AsSpan(5, 60).ToArray(), stream.ToArray());
        Assert.Same(Stored, stream.GetBuffer());
        Assert.True(stream.TryGetBuffer(out var segment));
        Assert.Equal((Stored, 5, 60), (segment.Array, segment.Offset, segment.Count));
    }

    [Fact]
    public void The_buffer_is_handed_out_only_when_publicly_visible()
    {
        using var whole = new KStream(Stored, Key, writable: true);
        using var part = new KStream(Stored, Key, 16, 32);

        // Neither stream was made publicly visible: GetBuffer throws, TryGetBuffer answers false,
        // and ToArray still gives the stored bytes.
        var error = Assert.Throws<UnauthorizedAccessException>(() => whole.GetBuffer());
        Assert.Equal("UnauthorizedAccess to get member buffer", error.Message);
        Assert.False(part.TryGetBuffer(out _));
        Assert.Equal(Stored, whole.ToArray());
    }

    /// <summary>
    /// Every case starts at position 50 of 112. Going past the end is allowed, as 112 + 8 = 120
    /// shows, but landing before the start is not: 112 - 113 and 50 - 51 both give -1. In the
    /// second overflow case the offset alone still fits an int, and only the sum with 112 exceeds
    /// int.MaxValue, so the target is what has to fit.
    /// </summary>
    public static TheoryData<long, SeekOrigin, long, Type?, string?> Seeks => new()
    {
        { 10, SeekOrigin.Begin, 10, null, null },
        { 5, SeekOrigin.Current, 55, null, null },
        { -112, SeekOrigin.End, 0, null, null },
        { 8, SeekOrigin.End, 120, null, null },
        { -1, SeekOrigin.Begin, 0, typeof(IOException), "offset < 0 from the beginning of stream is invalid" },
        { -113, SeekOrigin.End, 0, typeof(IOException), "offset is before the stream which is invalid" },
        { -51, SeekOrigin.Current, 0, typeof(IOException), "offset is before the stream which is invalid" },
        { 2147483648, SeekOrigin.Begin, 0, typeof(ArgumentOutOfRangeException), "offset > stream length is invalid (Parameter 'offset')" },
        { 2147483600, SeekOrigin.End, 0, typeof(ArgumentOutOfRangeException), "offset > stream length is invalid (Parameter 'offset')" },
        { 0, (SeekOrigin)7, 0, typeof(ArgumentException), "invalid seek origin" },
    };

    [Theory]
    [MemberData(nameof(Seeks))]
    public void Seeking_moves_within_the_stream_or_refuses(long offset, SeekOrigin origin, long expected, Type? error, string? message)
    {
        using var stream = new KStream(Stored, Key) { Position = 50 };

        if (error is null)
        {
            Assert.Equal(expected, stream.Seek(offset, origin));
            Assert.Equal(expected, stream.Position);
            return;
        }
        var raised = Assert.Throws(error, () => stream.Seek(offset, origin));
        Assert.Equal(message, raised.Message);
        // A refused seek must leave the position where it was.
        Assert.Equal(50, stream.Position);
    }

    /// <summary>
    /// The upper bound is int.MaxValue, and 2147483648 is one above it. The stream's length is no
    /// bound: position 500 on 112 bytes is accepted in the next test.
    /// </summary>
    [Theory]
    [InlineData(-1L, "value < 0 is invalid (Parameter 'value')")]
    [InlineData(2147483648L, "value > stream length is invalid (Parameter 'value')")]
    public void An_impossible_position_is_refused(long position, string message)
    {
        using var stream = new KStream(Stored, Key);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => stream.Position = position);

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_position_past_the_end_reads_nothing()
    {
        using var stream = new KStream(Stored, Key) { Position = 500 };

        Assert.Equal(0, stream.Read(new byte[8], 0, 8));
        Assert.Equal(-1, stream.ReadByte());
        Assert.Equal(500, stream.Position);
    }

    [Fact]
    public void Writing_is_not_supported()
    {
        using var stream = new KStream(Stored, Key);

        Assert.False(stream.CanWrite);
        // Flush has nothing to write, and the call is here to show that it does not throw.
        stream.Flush();
        Assert.Equal("KStream does not support write method!",
            Assert.Throws<NotSupportedException>(() => stream.Write(new byte[1], 0, 1)).Message);
        Assert.Throws<NotSupportedException>(() => stream.WriteByte(1));
        // Encrypting Plain again gives the same bytes each time, so the comparison shows that the
        // refused writes left the shared array untouched.
        Assert.Equal(Stored, CryptoHelper.AesEncrypt(Plain, Key));
    }

    /// <summary>
    /// The streams are built through delegates so that the exception is thrown inside the test's
    /// Assert.Throws and not while the data is being listed. The range case asks for 100 + 13 = 113
    /// bytes of a buffer of 112.
    /// </summary>
    public static TheoryData<string, Func<KStream>, Type, string> ConstructionErrors => new()
    {
        { "no buffer", () => new KStream(null!, Key), typeof(ArgumentNullException), "buffer == null (Parameter 'buffer')" },
        { "no buffer with a range", () => new KStream(null!, Key, 0, 0), typeof(ArgumentNullException), "buffer == null (Parameter 'buffer')" },
        { "negative index", () => new KStream(Stored, Key, -1, 4), typeof(ArgumentOutOfRangeException), "index < 0 (Parameter 'index')" },
        { "negative count", () => new KStream(Stored, Key, 0, -4), typeof(ArgumentOutOfRangeException), "count < 0 (Parameter 'count')" },
        { "a range past the buffer", () => new KStream(Stored, Key, 100, 13), typeof(ArgumentException), "invalid length of buffer" },
        { "no key", () => new KStream(Stored, null!), typeof(ArgumentNullException), "Value cannot be null. (Parameter 'key')" },
        { "a short key and no loader", () => new KStream(Stored, "short"), typeof(InvalidOperationException),
            "KStream: the key has fewer than 16 characters and no hot-fix loader has loaded, so there is no key to fall back to." },
    };

    [Theory]
    [MemberData(nameof(ConstructionErrors))]
    public void Construction_is_refused_for(string what, Func<KStream> construct, Type error, string message)
    {
        var raised = Assert.Throws(error, () => construct());
        Assert.Equal(message, raised.Message);
        Assert.NotEmpty(what);
    }

    [Theory]
    [InlineData("0123456789abcdef", "fedcba9876543210", "0123456789abcdef")]   // 16 characters: used as given
    [InlineData("0123456789abcdef01234567", "fedcba9876543210", "0123456789abcdef01234567")]
    [InlineData("0123456789abcde", "fedcba9876543210", "fedcba9876543210")]   // 15: the loader's key
    [InlineData("", "fedcba9876543210fedcba98", "fedcba9876543210fedcba98")]
    [InlineData("0123456789abcde", "fedcba987654321", BuildSettings.DefaultStreamKey)]   // both short: the default key
    [InlineData("0123456789abcde", null, BuildSettings.DefaultStreamKey)]
    public void A_short_key_falls_back_to_the_loaders_key_then_to_the_default_key(string given, string? loaderKey, string used)
    {
        // The loader is created without a scene object, since only its key field is wanted. The
        // data is encrypted under the key expected to win, so getting Plain back proves which key
        // the stream chose. A null or short loader key leads on to the default key.
        InitKestrel.Instance = new InitKestrel { key = loaderKey! };
        using var stream = new KStream(CryptoHelper.AesEncrypt(Plain, used)!, given);
        var read = new byte[Plain.Length];
        stream.ReadExactly(read);

        Assert.Equal(Plain, read);
    }

    [Fact]
    public void A_twenty_character_key_is_taken_but_every_read_fails_and_is_logged()
    {
        using var log = new LogRecorder();
        // Twenty characters pass the constructor's minimum of 16, but AES takes only keys of 16,
        // 24 or 32 bytes, so the failure first shows when a block is decrypted. The position stays
        // at 0 because nothing was delivered.
        using var stream = new KStream(Stored, "0123456789abcdefghij");

        Assert.Throws<CryptographicException>(() => stream.Read(new byte[16], 0, 16));
        Assert.Throws<CryptographicException>(() => stream.ReadByte());

        Assert.Equal(0, stream.Position);
        Assert.Contains(log.Errors, e => e.Contains("Specified key is not a valid size"));
        Assert.Contains(log.Errors, e => e.Contains("CryptographicException: KStream: the key is no AES key (20 bytes)"));
    }

    [Fact]
    public void After_disposal_reads_still_work_and_each_call_logs_that_the_stream_is_closed()
    {
        using var log = new LogRecorder();
        var stream = new KStream(Stored, Key);
        stream.Dispose();

        Assert.False(stream.CanRead);
        Assert.False(stream.CanSeek);
        var first = new byte[3];
        Assert.Equal(3, stream.Read(first, 0, 3));
        Assert.Equal(Decrypted[3], stream.ReadByte());
        Assert.Equal(4, stream.Position);
        Assert.Equal(112, stream.Length);

        Assert.Equal(Decrypted.AsSpan(0, 3).ToArray(), first);
        // The four entries come from Read, ReadByte, Position and Length, one each. CanRead and
        // CanSeek only answer false and log nothing.
        Assert.Equal([ClosedError, ClosedError, ClosedError, ClosedError], log.Errors);
    }

    [Fact]
    public void The_capacity_never_changes()
    {
        using var log = new LogRecorder();
        using var stream = new KStream(Stored, Key, 16, 64);

        // The capacity is the window's 64 bytes. Setting the same value is silent, a larger one is
        // logged and ignored, and one below the length throws.
        stream.Capacity = 64;
        Assert.Empty(log.Errors);
        stream.Capacity = 500;
        Assert.Equal(["<color=#db4259>[Kestrel Error]</color> KStream is not expandable"], log.Errors);
        Assert.Equal("value < capcacity is invalid (Parameter 'value')",
            Assert.Throws<ArgumentOutOfRangeException>(() => stream.Capacity = 63).Message);
        Assert.Equal(64, stream.Capacity);
    }

    [Fact]
    public void SetLength_shortens_pulls_the_position_back_and_never_grows_past_the_stored_bytes()
    {
        // Growing the stream again writes zeros into its buffer, so this test works on a copy to
        // keep the shared Stored intact for the others.
        var stored = (byte[])Stored.Clone();
        using var stream = new KStream(stored, Key) { Position = 80 };

        stream.SetLength(50);
        Assert.Equal((50L, 50L), (stream.Length, stream.Position));
        // Growing from 50 back to 60 clears bytes 50 to 59, so the old content does not reappear.
        // The limit is the 112 stored bytes, which is why 113 is refused below with a different
        // exception from the one for values outside the int range.
        stream.SetLength(60);
        Assert.Equal(new byte[10], stored[50..60]);

        Assert.Equal("value does not fit the length (out of range) (Parameter 'value')",
            Assert.Throws<ArgumentOutOfRangeException>(() => stream.SetLength(-1)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.SetLength(2147483648L));
        Assert.Throws<NotSupportedException>(() => stream.SetLength(113));
        Assert.Equal(60, stream.Length);
    }

    [Fact]
    public void Stored_bytes_that_end_inside_a_block_fail_the_read_of_that_block_with_a_clear_error()
    {
        using var log = new LogRecorder();
        // Forty bytes are two whole blocks and half of a third. The first 32 bytes read normally,
        // and only the read that needs the incomplete block fails.
        using var stream = new KStream(Stored[..40], Key);

        var first = new byte[32];
        stream.ReadExactly(first);
        var error = Assert.Throws<InvalidDataException>(() => stream.Read(new byte[8], 0, 8));

        Assert.Equal(Decrypted[..32], first);
        Assert.Contains("end inside a 16-byte block (length 40)", error.Message);
    }

    [Fact]
    public void An_assembly_image_reads_through_the_stream()
    {
        var image = File.ReadAllBytes(typeof(KStream).Assembly.Location);
        // A PE reader jumps between headers and metadata, which tries seeking and partial reads
        // together on real data. The padding that follows the image does not disturb it.
        using var stream = new KStream(CryptoHelper.AesEncrypt(image, Key)!, Key);

        using var reader = new PEReader(stream, PEStreamOptions.LeaveOpen);
        var metadata = reader.GetMetadataReader();

        Assert.Equal("Kestrel", metadata.GetString(metadata.GetAssemblyDefinition().Name));
    }

    /// <summary>
    /// Null equals only null: an empty array against null counts as different, although neither
    /// holds a byte.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2 }, true)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 3 }, false)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2, 0 }, false)]
    [InlineData(new byte[0], null, false)]
    [InlineData(null, null, true)]
    public void CompareArray_compares_length_and_bytes(byte[]? a, byte[]? b, bool same)
    {
        Assert.Equal(same, KStream.CompareArray(a, b));
    }
}
