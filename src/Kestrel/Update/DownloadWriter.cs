using System.Buffers;
using System.IO.Hashing;

namespace Kestrel.Update;

/// <summary>
/// Appends a download's body to its temporary file on the transfer's thread, with blocking reads, in chunks of <see cref="ChunkBytes"/>,
/// hashing them on the way (after the bytes a resumed file already held), and never past the expected length. The
/// file is always a prefix of the body, so a writer that stops early leaves a partial file that a Range request can
/// resume. Used by one thread at a time; <see cref="Length"/> may be read from any.
/// </summary>
internal sealed class DownloadWriter : IDisposable
{
    /// <summary>Bytes gathered before each write: few system calls, and far above the 64 KiB below which writes slow down.</summary>
    internal const int ChunkBytes = 256 * 1024;

    private readonly string _path;
    private readonly long _expectedLength;
    private readonly bool _measureHash;
    private readonly Crc32 _crc = new();
    private FileStream? _stream;
    private long _length;
    private bool _bodyRead;

    /// <summary>Opens (or creates) the temporary file for appending; <see cref="StartLength"/> is what it held.</summary>
    public DownloadWriter(string path, long expectedLength, bool measureHash)
    {
        _path = path;
        _expectedLength = expectedLength;
        _measureHash = measureHash;
        // The chunks are large already; a stream buffer would only copy them once more.
        _stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _length = StartLength = _stream.Length;
        _stream.Seek(0, SeekOrigin.End);
    }

    /// <summary>Bytes the file held when it was opened.</summary>
    public long StartLength { get; }

    /// <summary>The file's length with what was received so far, written or still gathered; readable from any thread.</summary>
    public long Length => Interlocked.Read(ref _length);

    /// <summary>The length the body would have given the file when it brought more than expected, or null.</summary>
    public long? Overflow { get; private set; }

    /// <summary>Why reading, writing or measuring the file failed, or null.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>
    /// Appends the body until it ends, would pass the expected length or a write fails; whatever was received is on
    /// disk when this returns or throws (a broken connection, a cancellation), so a resume loses nothing.
    /// </summary>
    public void ReadBody(Stream body, CancellationToken token)
    {
        _bodyRead = true;
        HashWhatTheFileHeld(token);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        var filled = 0;
        try
        {
            while (Failure is null)
            {
                // One byte more than the file still needs, so a body that is too long shows without being written.
                var room = (int)Math.Min(chunk.Length - filled, _expectedLength - Length + 1);
                token.ThrowIfCancellationRequested();
                var read = body.Read(chunk.AsSpan(filled, room));
                if (read == 0) return;
                if (Length + read > _expectedLength)
                {
                    Overflow = Length + read;
                    return;
                }
                filled += read;
                Interlocked.Add(ref _length, read);
                if (filled < chunk.Length) continue;
                Append(chunk, filled);
                filled = 0;
            }
        }
        finally
        {
            Append(chunk, filled);
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>
    /// Closes the file and measures it: from the running hash when a body was read, else (a file that was complete
    /// already) by reading it. Null when measuring failed (see <see cref="Failure"/>).
    /// </summary>
    public WrittenFile? Complete(CancellationToken token)
    {
        Close();
        if (Failure is not null) return null;
        if (_bodyRead) return new WrittenFile(Length, _measureHash ? Utility.ToText(_crc.GetCurrentHashAsUInt32()) : null);
        try
        {
            var length = new FileInfo(_path).Length;
            if (!_measureHash) return new WrittenFile(length, null);
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            return new WrittenFile(length, Utility.GetCRC32Hash(file, token));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Failure = exception;
            return null;
        }
    }

    public void Dispose() => Close();

    private void Append(byte[] chunk, int count)
    {
        if (count == 0 || _stream is null || Failure is not null) return;
        try
        {
            _stream.Write(chunk, 0, count);
            if (_measureHash) _crc.Append(chunk.AsSpan(0, count));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Failure = exception;
            Close();
        }
    }

    /// <summary>Hashes the bytes a resumed file already held, so the hash of the whole file comes out at the end.</summary>
    private void HashWhatTheFileHeld(CancellationToken token)
    {
        if (!_measureHash || StartLength == 0) return;
        try
        {
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            Utility.AppendToHash(_crc, file, StartLength, token);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Failure = exception;
        }
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
