using System.Globalization;
using Engine;

namespace Kestrel.Update;

/// <summary>
/// One attempt at one download, off the main thread: the temporary file opened or created, the rest fetched with a
/// Range request unless the file is complete, then the completion check (length, CRC-32) and the rename to the final
/// name. Started from any thread; the main thread polls <see cref="IsDone"/> and reads the outcome.
/// </summary>
internal sealed class DownloadAttempt : IDisposable
{
    private const int HashLength = 8;

    private readonly CancellationTokenSource _cancellation = new();
    private readonly string _url;
    private readonly string _tempPath;
    private readonly string _savePath;
    private readonly long _len;
    private readonly string _hash;
    private readonly Action? _verified;
    private readonly DownloadWriter? _writer;
    private readonly Task? _run;
    private volatile bool _done;
    private bool _disposed;

    private DownloadAttempt(Download download, Action? verified)
    {
        _url = download.url;
        _tempPath = download.tempPath;
        _savePath = download.savePath;
        _len = download.len;
        _hash = download.hash;
        _verified = verified;
        if (!IsHashText(_hash))
        {
            // The hash names the temporary file, so anything but eight hexadecimal digits could name another file.
            Error = $"invalid hash text '{_hash}' for {download.name}";
            _done = true;
            return;
        }
        try
        {
            _writer = new DownloadWriter(_tempPath, _len, measureHash: Versions.verifyBy == VerifyBy.Hash);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Error = $"{_tempPath}: {exception.Message}";
            _done = true;
            return;
        }
        Fetching = _writer.StartLength < _len;
        _run = Task.Run(RunAsync);
    }

    /// <summary>Bytes of the file so far: what it held at the start and what has been received since.</summary>
    public long Position => _writer?.Length ?? 0;

    /// <summary>Whether the attempt needs a request (the temporary file was not complete yet).</summary>
    public bool Fetching { get; }

    public bool IsDone => _done;

    /// <summary>Once done: whether the file was verified and renamed to its final name.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Once done without success: why, or empty when the attempt was cancelled.</summary>
    public string Error { get; private set; } = "";

    /// <summary>
    /// Starts an attempt for <paramref name="download"/>. <paramref name="verified"/> is called on the attempt's thread
    /// right after the file was verified and put in place, before <see cref="IsDone"/> turns true.
    /// </summary>
    public static DownloadAttempt Start(Download download, Action? verified) => new(download, verified);

    /// <summary>
    /// Stops the attempt and waits until it has let go of its files; what is on disk stays for a resume. The outcome
    /// stays readable: an attempt that had put its file in place has <see cref="Succeeded"/>.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancellation.Cancel();
        _run?.Wait();
        _writer?.Dispose();
        _cancellation.Dispose();
    }

    private async Task RunAsync()
    {
        var writer = _writer!;
        var token = _cancellation.Token;
        try
        {
            var error = "";
            if (Fetching)
            {
                EngineLog.Log("Start Download：" + _url);
                var range = "bytes=" + writer.StartLength.ToString(CultureInfo.InvariantCulture) + "-";
                var result = await WebFetch.GetAsync(_url, new Dictionary<string, string> { ["Range"] = range }, writer.ReadBodyAsync, token)
                    .ConfigureAwait(false);
                if (token.IsCancellationRequested) return;
                if (writer.Failure is { } failure) error = $"{_tempPath}: {failure.Message}";
                else if (result.Result == WebRequestResult.ConnectionError)
                {
                    // The transfer broke off: the partial file stays, so the retry resumes from it.
                    Error = result.Error!;
                    return;
                }
                else if (result.Error is { } refused) error = refused;
                else if (writer.Overflow is { } overflow) error = "下载文件长度异常:" + overflow.ToString(CultureInfo.InvariantCulture);
            }
            Check(error, token);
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
            writer.Dispose();
            _done = true;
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
        File.Move(_tempPath, _savePath, overwrite: true);
        Succeeded = true;
        _verified?.Invoke();
    }

    private static bool IsHashText(string text) => text.Length == HashLength && text.All(char.IsAsciiHexDigit);
}
