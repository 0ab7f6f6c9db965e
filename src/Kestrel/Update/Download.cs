using System.Globalization;
using Engine;

namespace Kestrel.Update;

/// <summary>
/// One file fetched into a temporary file named after its expected hash, resumed with a Range request, verified for
/// length and CRC-32, and only then copied to its final name. Driven once per frame by the <see cref="Downloader"/>;
/// main thread only.
/// </summary>
public sealed class Download
{
    private const int HashLength = 8;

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
    private FileStream? _stream;
    private bool _running;
    private bool _finished;
    private long _resumeFrom;

    public bool isRunning => _running;

    public bool isFinished => _finished;

    /// <summary>The temporary file beside the final one, named by the expected CRC-32 text.</summary>
    public string tempPath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Path.GetDirectoryName(savePath), hash);

    /// <summary>Starts or resumes the download; does nothing while it runs.</summary>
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
        _stream = new FileStream(tempPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        position = _resumeFrom = _stream.Length;
        if (position < len)
        {
            _stream.Seek(0, SeekOrigin.End);
            _request = new WebRequest(url, "GET", new DownloadSink(this)) { DisposeDownloadHandlerOnDispose = false };
            _request.SetRequestHeader("Range", "bytes=" + position.ToString(CultureInfo.InvariantCulture) + "-");
            _request.SendWebRequest();
            EngineLog.Log("Start Download：" + url);
            return;
        }
        Dispose();
        CheckError();
    }

    /// <summary>The per-frame step while running: progress (the bytes already on disk count), and the request's error text.</summary>
    public void Update()
    {
        if (!_running || _request is null) return;
        position = _resumeFrom + (long)_request.DownloadedBytes;
        if (_request.IsDone && position < len) error = "unknown error: downloadedBytes < len";
        if (!string.IsNullOrEmpty(_request.Error)) error = _request.Error;
        // A transfer that broke off (connection lost, time-out) ends here with its partial file kept, so the retry
        // resumes from it.
        if (_request.IsDone) Dispose();
    }

    /// <summary>Closes the temporary file and aborts and releases the request.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        if (_request is not null)
        {
            _request.Abort();
            _request.Dispose();
            _request = null;
        }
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

    /// <summary>Appends a received block to the temporary file; false stops the transfer.</summary>
    public bool ReceiveData(byte[] buffer, int dataLength)
    {
        if (_request is not null && !string.IsNullOrEmpty(_request.Error))
        {
            error = _request.Error;
            Dispose();
            CheckError();
            return true;
        }
        if (_stream is null) return false;
        if (position + dataLength > len)
        {
            // More bytes than the file has: a misbehaving server must not fill the disk. The length check fails and
            // the retry starts from zero.
            error = $"下载文件长度异常:{position + dataLength}";
            Dispose();
            CheckError();
            return false;
        }
        _stream.Write(buffer, 0, dataLength);
        position += dataLength;
        return _running;
    }

    public void CompleteContent()
    {
        if (_request is not null && !string.IsNullOrEmpty(_request.Error)) error = _request.Error;
        Dispose();
        CheckError();
    }

    /// <summary>Ignored: the expected length comes from the version file.</summary>
    public void ReceiveContentLength(ulong contentLength)
    {
    }

    /// <summary>The body is not kept in memory.</summary>
    public byte[]? GetData() => null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, size:{1}, hash:{2}", url, len, hash);

    private void CheckError()
    {
        var temporary = tempPath;
        if (!File.Exists(temporary))
        {
            error = "文件不存在";
            return;
        }
        if (string.IsNullOrEmpty(error))
        {
            var length = new FileInfo(temporary).Length;
            if (length != len) error = "下载文件长度异常:" + length.ToString(CultureInfo.InvariantCulture);
            else if (Versions.verifyBy == VerifyBy.Hash && !string.Equals(Utility.GetCRC32HashOfFile(temporary), hash, StringComparison.OrdinalIgnoreCase))
                error = "下载文件哈希异常:" + hash;
        }
        if (string.IsNullOrEmpty(error))
        {
            File.Copy(temporary, savePath, overwrite: true);
            File.Delete(temporary);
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
