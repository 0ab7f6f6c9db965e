using System.Globalization;
using System.Net;
using Engine;

namespace Kestrel.Update;

/// <summary>
/// One attempt at one download, off the main thread: the temporary file opened or created, the rest fetched with a
/// Range request unless the file is complete, then the completion check (length, CRC-32) and the rename to the final
/// name. The main thread polls <see cref="IsDone"/> and reads the outcome.
/// </summary>
internal sealed class DownloadAttempt : IDisposable
{
    private const int HashLength = 8;

    private readonly CancellationTokenSource _cancellation = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _url;
    private readonly string _tempPath;
    private readonly string _savePath;
    private readonly long _len;
    private readonly string _hash;
    private readonly Func<DownloadAttempt?>? _next;
    private volatile DownloadWriter? _writer;
    private volatile bool _fetching;
    private volatile bool _done;
    private bool _disposed;

    /// <summary>
    /// Checks the download's hash text; the slot opens the temporary file and does the rest, on its own thread. Once
    /// the file is in place the slot asks <paramref name="next"/> for another attempt to run at once, before this one
    /// counts as done.
    /// </summary>
    public DownloadAttempt(Download download, Func<DownloadAttempt?>? next)
    {
        _next = next;
        _url = download.url;
        _tempPath = download.tempPath;
        _savePath = download.savePath;
        _len = download.len;
        _hash = download.hash;
        if (IsHashText(_hash)) return;
        // The hash names the temporary file, so anything but eight hexadecimal digits could name another file.
        Error = $"invalid hash text '{_hash}' for {download.name}";
        _done = true;
        _ended.SetResult();
    }

    /// <summary>Bytes of the file so far, once the slot has opened it: what it held and what has been received since.</summary>
    public long Position => _writer?.Length ?? 0;

    /// <summary>Bytes received in this attempt, beyond what the temporary file held when it was opened.</summary>
    public long Received => _writer is { } writer ? writer.Length - writer.StartLength : 0;

    /// <summary>Whether the attempt needs a request (the temporary file was opened and was not complete yet).</summary>
    public bool Fetching => _fetching;

    /// <summary>True once the attempt has ended, or when it could not begin (see <see cref="Error"/>).</summary>
    public bool IsDone => _done;

    /// <summary>Once done: whether the file was verified and renamed to its final name.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Once done without success: why, or empty when the attempt was cancelled.</summary>
    public string Error { get; private set; } = "";

    /// <summary>
    /// Runs the attempt on a thread of its own, and after it the ones it hands on, until there is none: the slot's
    /// transfers block on their reads there instead of handing every block to the thread pool.
    /// </summary>
    public void RunInSlot()
    {
        if (IsDone) return;
        // Creating a thread costs the caller about half a millisecond; a pool thread does it, so the main thread does not.
        ThreadPool.UnsafeQueueUserWorkItem(attempt => new Thread(attempt.RunSlot) { IsBackground = true, Name = "Download slot" }.Start(), this, preferLocal: false);
    }

    /// <summary>
    /// Stops the attempt and waits until it has let go of its files; what is on disk stays for a resume. The outcome
    /// stays readable: an attempt that had put its file in place has <see cref="Succeeded"/>.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancellation.Cancel();
        // An attempt always runs to its end, at once when it was cancelled first.
        _ended.Task.Wait();
        _writer?.Dispose();
        _cancellation.Dispose();
    }

    private void RunSlot()
    {
        for (var attempt = this; attempt is not null; attempt = attempt.Run())
        {
        }
    }

    /// <summary>Does the attempt; the next attempt to run when the file was put in place.</summary>
    private DownloadAttempt? Run()
    {
        var token = _cancellation.Token;
        try
        {
            if (token.IsCancellationRequested) return null;
            var writer = Open();
            if (writer is null) return null;
            var error = "";
            if (Fetching)
            {
                EngineLog.Log("Start Download：" + _url);
                var range = "bytes=" + writer.StartLength.ToString(CultureInfo.InvariantCulture) + "-";
                var result = WebFetch.Get(_url, new Dictionary<string, string> { ["Range"] = range }, writer.ReadBody, token);
                if (token.IsCancellationRequested) return null;
                if (writer.Failure is { } failure) error = $"{_tempPath}: {failure.Message}";
                else if (result.Result == WebRequestResult.ConnectionError || ComeBackLater(result.ResponseCode))
                {
                    // The transfer broke off, or the server is only busy for now: the partial file stays, so the retry
                    // resumes from it.
                    Error = result.Error!;
                    return null;
                }
                else if (result.Error is { } refused) error = refused;
                else if (writer.Overflow is { } overflow) error = "下载文件长度异常:" + overflow.ToString(CultureInfo.InvariantCulture);
            }
            Check(error, token);
            return Succeeded ? _next?.Invoke() : null;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Stopped while measuring: the file stays as it was and nobody reads the outcome.
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
            if (!Succeeded) Error = $"{_tempPath}: {exception.Message}";
        }
        finally
        {
            _writer?.Dispose();
            _done = true;
            _ended.SetResult();
        }
        return null;
    }

    /// <summary>
    /// Opens or creates the temporary file, here rather than on the main thread, so a frame that starts downloads
    /// spends no time on files; null (with <see cref="Error"/>) when it cannot be opened.
    /// </summary>
    private DownloadWriter? Open()
    {
        try
        {
            var writer = new DownloadWriter(_tempPath, _len, measureHash: Versions.verifyBy == VerifyBy.Hash);
            _fetching = writer.StartLength < _len;
            _writer = writer;
            return writer;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Error = $"{_tempPath}: {exception.Message}";
            return null;
        }
    }

    /// <summary>The completion check: the file's length and CRC-32, then the rename, or the file's removal on an error.</summary>
    private void Check(string error, CancellationToken token)
    {
        var writer = _writer!;
        // Measuring is only worth it for a file that may be right; a failed one is thrown away unread.
        var written = error.Length == 0 ? writer.Complete(token) : null;
        writer.Dispose();
        if (!File.Exists(_tempPath))
        {
            Error = "文件不存在";
            return;
        }
        if (error.Length == 0)
        {
            if (written is not { } file) error = $"{_tempPath}: {writer.Failure!.Message}";
            else if (file.Length != _len) error = "下载文件长度异常:" + file.Length.ToString(CultureInfo.InvariantCulture);
            else if (file.Hash is { } actual && !string.Equals(actual, _hash, StringComparison.OrdinalIgnoreCase))
                error = "下载文件哈希异常:" + _hash;
        }
        if (error.Length > 0)
        {
            // The next attempt starts from byte 0.
            File.Delete(_tempPath);
            Error = error;
            return;
        }
        // A rename, not a copy: an interruption leaves either the old file or the new one in place, never a torn one.
        try
        {
            File.Move(_tempPath, _savePath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // An error of this file (a folder of that name, a name too long): the verified file stays, so the retry
            // puts it in place without fetching it again.
            Error = $"{_savePath}: {exception.Message}";
            return;
        }
        Succeeded = true;
    }

    /// <summary>Whether an error status says the server cannot answer now, which tells nothing against the partial file.</summary>
    private static bool ComeBackLater(long status) => (HttpStatusCode)status is HttpStatusCode.RequestTimeout
        or HttpStatusCode.TooManyRequests or HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout;

    private static bool IsHashText(string text) => text.Length == HashLength && text.All(char.IsAsciiHexDigit);
}
