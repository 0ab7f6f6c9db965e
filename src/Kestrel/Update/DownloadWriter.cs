using System.IO.Hashing;
using Engine;

namespace Kestrel.Update;

/// <summary>
/// Appends a download's body to its temporary file on the transfer's thread as the blocks arrive, hashing them on the
/// way (after the bytes a resumed file already held), and at the end of the body closes the file there, so neither
/// the writes nor the CRC-32 touch the frame. Never writes past
/// the expected length. The file is always a prefix of the body, so a cancelled writer leaves a partial file that a
/// Range request can resume. Created, polled and cancelled on the main thread.
/// </summary>
internal sealed class DownloadWriter : IBodyWriter, IDisposable
{
    private readonly Lock _lock = new();
    private readonly CancellationTokenSource _cancellation = new();
    // Taken once: the transfer thread may still check it after the source is disposed.
    private readonly CancellationToken _token;
    private readonly string _path;
    private readonly long _expectedLength;
    private readonly bool _measureHash;
    private readonly Crc32 _crc = new();
    private FileStream? _stream;
    private long _length;
    private bool _primed;
    private Exception? _failure;
    private Task? _measuring;
    private volatile bool _done;
    private WrittenFile _result;

    /// <summary>Opens (or creates) the temporary file for appending; <see cref="StartLength"/> is what it held.</summary>
    public DownloadWriter(string path, long expectedLength, bool measureHash)
    {
        _path = path;
        _expectedLength = expectedLength;
        _measureHash = measureHash;
        _token = _cancellation.Token;
        // Blocks are 64 KiB already; a stream buffer would only copy them once more.
        _stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _length = StartLength = _stream.Length;
        _stream.Seek(0, SeekOrigin.End);
    }

    /// <summary>Bytes the file held when it was opened.</summary>
    public long StartLength { get; }

    /// <summary>True once the file is closed and measured, or failed.</summary>
    public bool IsDone => _done;

    /// <summary>Why writing or measuring failed, or null.</summary>
    public Exception? Failure
    {
        get
        {
            lock (_lock) return _failure;
        }
    }

    /// <summary>The measured file, once <see cref="IsDone"/> without a <see cref="Failure"/>.</summary>
    public WrittenFile Result => _result;

    /// <summary>Appends a block; false once the writer is cancelled or failed, or when the block would pass the expected length.</summary>
    public bool Write(ReadOnlySpan<byte> block)
    {
        lock (_lock)
        {
            if (_stream is null || _length + block.Length > _expectedLength) return false;
            try
            {
                if (!_primed) Prime();
                _stream.Write(block);
                if (_measureHash) _crc.Append(block);
                _length += block.Length;
                return true;
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                _failure = exception;
                CloseStream();
                return false;
            }
        }
    }

    /// <summary>The body has ended: closes the file on the calling (transfer) thread; its hash was taken on the way.</summary>
    public void Complete()
    {
        lock (_lock)
        {
            if (_stream is null) return;
            CloseStream();
            if (_primed)
            {
                _result = new WrittenFile(_length, _measureHash ? Utility.ToText(_crc.GetCurrentHashAsUInt32()) : null);
                _done = true;
                return;
            }
        }
        Measure();
    }

    /// <summary>For a file that is already complete: closes it and measures it on a background task.</summary>
    public void CompleteInBackground()
    {
        lock (_lock) CloseStream();
        _measuring = Task.Run(Measure);
    }

    /// <summary>Stops writing and closes the file, waiting at most for the block being written or the measuring.</summary>
    public void Cancel()
    {
        _cancellation.Cancel();
        lock (_lock) CloseStream();
        _measuring?.Wait();
    }

    /// <summary>Cancels (see <see cref="Cancel"/>) and releases the cancellation source.</summary>
    public void Dispose()
    {
        Cancel();
        _cancellation.Dispose();
    }

    private void Measure()
    {
        try
        {
            var length = new FileInfo(_path).Length;
            string? hash = null;
            if (_measureHash)
            {
                using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, Utility.StreamBufferBytes);
                hash = Utility.GetCRC32Hash(file, _token);
            }
            _result = new WrittenFile(length, hash);
        }
        catch (OperationCanceledException)
        {
            // Cancelled: the download is being thrown away and nobody reads the result.
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _failure = exception;
        }
        _done = true;
    }

    /// <summary>Hashes the bytes a resumed file already held, so the hash of the whole file comes out at the end.</summary>
    private void Prime()
    {
        _primed = true;
        if (!_measureHash || StartLength == 0) return;
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, Utility.StreamBufferBytes);
        var buffer = new byte[Utility.StreamBufferBytes];
        for (long left = StartLength; left > 0;)
        {
            _token.ThrowIfCancellationRequested();
            var read = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (read == 0) throw new IOException($"{_path} became shorter than the {StartLength} bytes it held.");
            _crc.Append(buffer.AsSpan(0, read));
            left -= read;
        }
    }

    private void CloseStream()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
