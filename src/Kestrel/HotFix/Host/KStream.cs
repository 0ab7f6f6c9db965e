using System.Buffers;
using System.Security.Cryptography;
using Kestrel.Settings;

namespace Kestrel.HotFix.Host;

/// <summary>
/// A read-only, seekable stream over AES-ECB encrypted bytes that decrypts on demand: each read decrypts only the
/// 16-byte blocks it returns, anew each time, so the plain image is never held whole. Padding is not removed, so
/// <see cref="Length"/> is the stored length. The stored bytes are not copied and must not change while the stream
/// is read. After disposal reads still work and each closed-checking member logs "stream is closed". Not thread-safe.
/// </summary>
public sealed class KStream : Stream
{
    /// <summary>The largest length or position the stream can have.</summary>
    public const int MemStreamMaxLength = int.MaxValue;

    /// <summary>Keys shorter than this are replaced by the loader's key or the default key.</summary>
    private const int MinimumKeyLength = 16;

    private const int BlockSize = 16;
    private const string ClosedMessage = "stream is closed";

    private readonly byte[] _buffer;
    private readonly int _origin;
    private int _position;
    private int _length;
    private readonly int _capacity;
    private readonly string _key;
    private readonly string _defaultKey = BuildSettings.Current.StreamDefaultKey;
    private bool _encrypted = true;
    private readonly bool _exposable;
    private bool _isOpen;

    // Made on the first encrypted read and kept: a transform decrypts many blocks per call far cheaper than a
    // one-shot call per read. It outlives disposal because reads still work then.
    private ICryptoTransform? _decryptor;

    /// <summary>A stream over all of <paramref name="buffer"/>, whose buffer is not handed out.</summary>
    public KStream(byte[] buffer, string key) : this(buffer, key, false)
    {
    }

    /// <summary>As <see cref="KStream(byte[], string)"/>; <paramref name="writable"/> is ignored (the stream never writes).</summary>
    public KStream(byte[] buffer, string key, bool writable)
    {
        _buffer = buffer ?? throw new ArgumentNullException(nameof(buffer), "buffer == null");
        _length = _capacity = buffer.Length;
        _key = SelectKey(key);
        _isOpen = true;
    }

    /// <summary>A stream over <paramref name="count"/> bytes from <paramref name="index"/>, whose buffer is not handed out.</summary>
    public KStream(byte[] buffer, string key, int index, int count) : this(buffer, key, index, count, false)
    {
    }

    /// <summary>A stream over <paramref name="count"/> bytes of <paramref name="buffer"/> from <paramref name="index"/>;
    /// blocks still count from the start of the buffer. <paramref name="publiclyVisible"/> lets
    /// <see cref="GetBuffer"/> hand the buffer out.</summary>
    public KStream(byte[] buffer, string key, int index, int count, bool publiclyVisible)
    {
        if (buffer is null) throw new ArgumentNullException(nameof(buffer), "buffer == null");
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "index < 0");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "count < 0");
        if (buffer.Length - index < count) throw new ArgumentException("invalid length of buffer");
        _buffer = buffer;
        _origin = _position = index;
        _length = _capacity = index + count;
        _exposable = publiclyVisible;
        _key = SelectKey(key);
        _isOpen = true;
    }

    /// <summary>Whether reads decrypt; when cleared they return the stored bytes as they are.</summary>
    public bool Encrypted
    {
        get => _encrypted;
        set => _encrypted = value;
    }

    public override bool CanRead => _isOpen;

    public override bool CanSeek => _isOpen;

    public override bool CanWrite => false;

    /// <summary>The stored length: the padding block included.</summary>
    public override long Length
    {
        get
        {
            LogIfClosed();
            return _length - _origin;
        }
    }

    public override long Position
    {
        get
        {
            LogIfClosed();
            return _position - _origin;
        }
        set
        {
            LogIfClosed();
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "value < 0 is invalid");
            if (value > MemStreamMaxLength - _origin)
                throw new ArgumentOutOfRangeException(nameof(value), "value > stream length is invalid");
            _position = _origin + (int)value;
        }
    }

    /// <summary>The stored bytes from the origin; setting it never changes it (the stored bytes never grow).</summary>
    public int Capacity
    {
        get
        {
            LogIfClosed();
            return _capacity - _origin;
        }
        set
        {
            LogIfClosed();
            if (value < _length - _origin) throw new ArgumentOutOfRangeException(nameof(value), "value < capcacity is invalid");
            if (value != _capacity - _origin) Log.PrintError("KStream is not expandable");
        }
    }

    /// <summary>True when both arrays have the same length and the same bytes; two nulls are equal.</summary>
    public static bool CompareArray(byte[]? a, byte[]? b)
    {
        if (a is null || b is null) return ReferenceEquals(a, b);
        return a.AsSpan().SequenceEqual(b);
    }

    /// <summary>Reads up to <paramref name="count"/> bytes (fewer at the end, 0 past it), decrypted when
    /// <see cref="Encrypted"/>. A decryption failure (a key of no AES size) is logged and raised.</summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        if (buffer is null) throw new ArgumentNullException(nameof(buffer), "buffer == null");
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset), "offset < 0");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "count < 0");
        if (buffer.Length - offset < count) throw new ArgumentException("invalid buffer length");
        return Read(buffer.AsSpan(offset, count));
    }

    /// <inheritdoc cref="Read(byte[], int, int)"/>
    public override int Read(Span<byte> buffer)
    {
        LogIfClosed();
        var n = Math.Min(buffer.Length, _length - _position);
        if (n < 1) return 0;
        if (_encrypted)
        {
            try
            {
                GetBytesAt(_position, buffer[..n]);
            }
            catch (Exception exception)
            {
                Log.PrintError(exception);
                throw;
            }
        }
        else
        {
            _buffer.AsSpan(_position, n).CopyTo(buffer);
        }
        _position += n;
        return n;
    }

    /// <summary>The next byte, or -1 at the end.</summary>
    public override int ReadByte()
    {
        LogIfClosed();
        if (_position >= _length) return -1;
        byte value;
        if (_encrypted)
        {
            Span<byte> one = stackalloc byte[1];
            GetBytesAt(_position, one);
            value = one[0];
        }
        else
        {
            value = _buffer[_position];
        }
        _position++;
        return value;
    }

    /// <summary>Moves the position; returns the new position counted from the start of the stored bytes (not from the
    /// origin).</summary>
    public override long Seek(long offset, SeekOrigin loc)
    {
        LogIfClosed();
        if (offset > MemStreamMaxLength) throw OffsetTooLarge();
        long target;
        switch (loc)
        {
            case SeekOrigin.Begin:
                if (offset < 0) throw new IOException("offset < 0 from the beginning of stream is invalid");
                target = _origin + offset;
                break;
            case SeekOrigin.Current:
                target = _position + offset;
                break;
            case SeekOrigin.End:
                target = _length + offset;
                break;
            default:
                throw new ArgumentException("invalid seek origin");
        }
        if (target < _origin) throw new IOException("offset is before the stream which is invalid");
        if (target > MemStreamMaxLength) throw OffsetTooLarge();
        _position = (int)target;
        return _position;
    }

    /// <summary>Shortens the stream (or lengthens it back within the stored bytes, zeroing the stored bytes it
    /// takes in); the position follows a shorter end. The stored bytes never grow.</summary>
    public override void SetLength(long value)
    {
        LogIfClosed();
        if (value < 0 || value > MemStreamMaxLength)
            throw new ArgumentOutOfRangeException(nameof(value), "value does not fit the length (out of range)");
        if (value > MemStreamMaxLength - _origin) throw new ArgumentOutOfRangeException(nameof(value), "value is too big");
        var newLength = _origin + (int)value;
        if (newLength > _capacity) throw new NotSupportedException("KStream is not expandable");
        if (newLength > _length) Array.Clear(_buffer, _length, newLength - _length);
        _length = newLength;
        if (_position > newLength) _position = newLength;
    }

    public override void Write(byte[] buffer, int offset, int count) =>
        throw new NotSupportedException("KStream does not support write method!");

    public override void Flush()
    {
    }

    /// <summary>The stored (encrypted) bytes, when the stream was made publicly visible.</summary>
    public byte[] GetBuffer() =>
        _exposable ? _buffer : throw new UnauthorizedAccessException("UnauthorizedAccess to get member buffer");

    /// <summary>The stored bytes of the stream as a segment, when the stream was made publicly visible.</summary>
    public bool TryGetBuffer(out ArraySegment<byte> buffer)
    {
        if (!_exposable)
        {
            buffer = default;
            return false;
        }
        buffer = new ArraySegment<byte>(_buffer, _origin, _length - _origin);
        return true;
    }

    /// <summary>A copy of the stored bytes of the stream, still encrypted.</summary>
    public byte[] ToArray() => _buffer.AsSpan(_origin, _length - _origin).ToArray();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _isOpen = false;
        base.Dispose(disposing);
    }

    private string SelectKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length >= MinimumKeyLength) return key;
        var loader = InitKestrel.Instance
            ?? throw new InvalidOperationException(
                $"KStream: the key has fewer than {MinimumKeyLength} characters and no hot-fix loader has loaded, so there is no key to fall back to.");
        return loader.key is { Length: >= MinimumKeyLength } loaderKey ? loaderKey : _defaultKey;
    }

    // Decrypts the blocks that hold bytes start .. start + target.Length - 1 (blocks count from the start of the stored
    // bytes) in one call, and copies the wanted bytes out.
    private void GetBytesAt(int start, Span<byte> target)
    {
        var decryptor = _decryptor ??= CryptoHelper.AesDecryptorWithNoPadding(_key)
            ?? throw new CryptographicException($"KStream: the key is no AES key ({System.Text.Encoding.UTF8.GetByteCount(_key)} bytes), so nothing can be decrypted.");
        var firstBlock = start / BlockSize * BlockSize;
        var end = ((long)start + target.Length + BlockSize - 1) / BlockSize * BlockSize;
        if (end > _buffer.Length)
            throw new InvalidDataException(
                $"KStream: the stored bytes end inside a {BlockSize}-byte block (length {_buffer.Length}), so byte {_buffer.Length - 1} cannot be decrypted.");
        var blockBytes = (int)end - firstBlock;
        var blocks = ArrayPool<byte>.Shared.Rent(blockBytes);
        try
        {
            decryptor.TransformBlock(_buffer, firstBlock, blockBytes, blocks, 0);
            blocks.AsSpan(start - firstBlock, target.Length).CopyTo(target);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(blocks);
        }
    }

    private void LogIfClosed()
    {
        if (!_isOpen) Log.PrintError(ClosedMessage);
    }

    private static ArgumentOutOfRangeException OffsetTooLarge() =>
        new("offset", "offset > stream length is invalid");
}
