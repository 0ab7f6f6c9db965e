using System.Globalization;
using Engine;

namespace Kestrel.Update;

/// <summary>
/// One file fetched into a temporary file named after its expected hash, resumed with a Range request, verified for
/// length and CRC-32, and only then renamed to its final name. Driven once per frame by the <see cref="Downloader"/>;
/// main thread only. The file writes and the final CRC-32 run on a background writer of its own.
/// </summary>
public sealed class Download : IDisposable
{
    private const int HashLength = 8;

    /// <summary>
    /// Real-time seconds a running transfer may go without a byte before it is given up as broken off (its partial
    /// file kept); without it a connection that stalls would hold its slot for good.
    /// </summary>
    public const float StallSeconds = 30f;

    public int id;
    public string? error;
    public long len;
    public string hash = "";
    public string url = "";
    public long position;
    public string name = "";
    public string savePath = "";

    /// <summary>Called once after the file has been verified and moved into place.</summary>
    public Action<Download>? completed;

    private WebRequest? _request;
    private DownloadWriter? _writer;
    private bool _running;
    private bool _finished;
    private bool _verifying;
    private long _resumeFrom;
    private long _lastPosition;
    private float _lastProgressTime;

    public bool isRunning => _running;

    public bool isFinished => _finished;

    /// <summary>The temporary file beside the final one, named by the expected CRC-32 text.</summary>
    public string tempPath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Path.GetDirectoryName(savePath), hash);

    /// <summary>The writer that takes the body on the transfer's thread.</summary>
    internal IBodyWriter? backgroundWriter => _writer;

    /// <summary>
    /// Starts or resumes the download; does nothing while it runs. A temporary file that is already complete is
    /// verified without a request, off the main thread; the result arrives in a later <see cref="Update"/>.
    /// </summary>
    public void Start()
    {
        if (_running) return;
        error = "";
        _running = true;
        _finished = false;
        if (!IsHashText(hash))
        {
            // The hash names the temporary file, so anything but eight hexadecimal digits could name another file.
            error = $"invalid hash text '{hash}' for {name}";
            Dispose();
            return;
        }
        _writer = new DownloadWriter(tempPath, len, measureHash: Versions.verifyBy == VerifyBy.Hash);
        position = _resumeFrom = _lastPosition = _writer.StartLength;
        _lastProgressTime = Time.RealtimeSinceStartup;
        if (position < len)
        {
            _request = new WebRequest(url, "GET", new DownloadSink(this)) { DisposeDownloadHandlerOnDispose = false };
            _request.SetRequestHeader("Range", "bytes=" + position.ToString(CultureInfo.InvariantCulture) + "-");
            _request.SendWebRequest();
            EngineLog.Log("Start Download：" + url);
            return;
        }
        _verifying = true;
        _writer.CompleteInBackground();
    }

    /// <summary>
    /// The per-frame step while running: progress (the bytes already on disk count), the request's error text, and the
    /// completion check of a complete temporary file once it is measured.
    /// </summary>
    public void Update()
    {
        if (!_running) return;
        if (_verifying)
        {
            if (_writer!.IsDone) Verify();
            return;
        }
        if (_request is null) return;
        position = _resumeFrom + (long)_request.DownloadedBytes;
        if (_request.IsDone && position < len) error = "unknown error: downloadedBytes < len";
        if (!string.IsNullOrEmpty(_request.Error)) error = _request.Error;
        var stalled = !_request.IsDone && string.IsNullOrEmpty(_request.Error) && Stalled();
        if (stalled) error = $"no data for {StallSeconds:0} s";
        // A transfer that broke off (connection lost, time-out, stall) ends here with its partial file kept, so the
        // retry resumes from it.
        if (_request.IsDone || stalled) Dispose();
    }

    private bool Stalled()
    {
        var now = Time.RealtimeSinceStartup;
        if (position != _lastPosition)
        {
            _lastPosition = position;
            _lastProgressTime = now;
            return false;
        }
        return now - _lastProgressTime >= StallSeconds;
    }

    /// <summary>Closes the temporary file (what is on disk stays for a resume) and aborts and releases the request.</summary>
    public void Dispose()
    {
        if (_request is not null)
        {
            _request.Abort();
            _request.Dispose();
            _request = null;
        }
        _writer?.Dispose();
        _writer = null;
        _verifying = false;
        _running = false;
        _finished = true;
    }

    public void Retry()
    {
        Dispose();
        Start();
    }

    /// <summary>A fresh, idle download of the same file.</summary>
    public Download Clone() => new()
    {
        id = id, url = url, len = len, hash = hash, completed = completed, name = name, savePath = savePath,
    };

    public float GetProgress() => len == 0 ? 1f : (float)position / len;

    /// <summary>
    /// Accounts for a received block (the writer has put it on disk already, on the transfer's thread); false stops
    /// the transfer.
    /// </summary>
    public bool ReceiveData(byte[] buffer, int dataLength)
    {
        if (_request is not null && !string.IsNullOrEmpty(_request.Error))
        {
            error = _request.Error;
            Dispose();
            CheckError(null);
            return true;
        }
        if (_writer is null) return false;
        if (position + dataLength > len)
        {
            // More bytes than the file has: a misbehaving server must not fill the disk (the writer refused them). The
            // length check fails and the retry starts from zero.
            error = $"下载文件长度异常:{position + dataLength}";
            Dispose();
            CheckError(null);
            return false;
        }
        if (_writer.Failure is { } failure)
        {
            error = $"{tempPath}: {failure.Message}";
            Dispose();
            CheckError(null);
            return false;
        }
        position += dataLength;
        return _running;
    }

    /// <summary>The body has ended and the writer has measured the file: the completion check runs now.</summary>
    public void CompleteContent()
    {
        if (_request is not null && !string.IsNullOrEmpty(_request.Error)) error = _request.Error;
        Verify();
    }

    /// <summary>Ignored: the expected length comes from the version file.</summary>
    public void ReceiveContentLength(ulong contentLength)
    {
    }

    /// <summary>The body is not kept in memory.</summary>
    public byte[]? GetData() => null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, size:{1}, hash:{2}", url, len, hash);

    private void Verify()
    {
        WrittenFile? written = null;
        if (string.IsNullOrEmpty(error) && _writer is { IsDone: true } writer)
        {
            if (writer.Failure is { } failure) error = $"{tempPath}: {failure.Message}";
            else written = writer.Result;
        }
        Dispose();
        CheckError(written);
    }

    /// <summary>The completion check, on what the writer measured (nothing when the download already failed).</summary>
    private void CheckError(WrittenFile? written)
    {
        var temporary = tempPath;
        if (!File.Exists(temporary))
        {
            error = "文件不存在";
            return;
        }
        if (string.IsNullOrEmpty(error))
        {
            if (written is not { } file) error = "下载文件长度异常:" + new FileInfo(temporary).Length.ToString(CultureInfo.InvariantCulture);
            else if (file.Length != len) error = "下载文件长度异常:" + file.Length.ToString(CultureInfo.InvariantCulture);
            else if (file.Hash is { } actual && !string.Equals(actual, hash, StringComparison.OrdinalIgnoreCase))
                error = "下载文件哈希异常:" + hash;
        }
        if (string.IsNullOrEmpty(error))
        {
            // A rename, not a copy: an interruption leaves either the old file or the new one in place, never a torn one.
            File.Move(temporary, savePath, overwrite: true);
            EngineLog.Log("Complete Download：" + url);
            var callback = completed;
            completed = null;
            callback?.Invoke(this);
            return;
        }
        File.Delete(temporary);
    }

    private static bool IsHashText(string text) => text.Length == HashLength && text.All(char.IsAsciiHexDigit);
}
