using System.Net.Http.Headers;
using System.Threading.Channels;

namespace Engine;

/// <summary>
/// An http, https or file request. Set it up, then <see cref="SendWebRequest"/>: the transfer runs on a background task
/// and what it receives (status and headers, body blocks, the end) reaches the handlers on the main thread in the
/// frame, through <see cref="WebRequestPump"/>. Main thread only. Dispose it when done; that also disposes its handlers
/// unless told not to.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";
    public const string MethodHead = "HEAD";

    /// <summary>Size of the blocks read from the connection and handed to the download handler.</summary>
    internal const int BlockSize = 64 * 1024;

    /// <summary>
    /// Blocks a transfer may hold for the main thread (8 MiB) before it stops reading the connection, so a body that
    /// arrives faster than the frames take it waits in the socket instead of in memory. One frame's worth of a fast
    /// loopback or LAN transfer fits, so the frame rate does not cap the throughput.
    /// </summary>
    internal const int MaxQueuedBlocks = 128;

    private const int FirstErrorStatus = 400;

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private string _url;
    private string _method;
    private DownloadHandler? _downloadHandler;
    private UploadHandler? _uploadHandler;
    private WebRequestAsyncOperation? _operation;
    private Channel<TransferEvent>? _events;
    private CancellationTokenSource? _cancellation;
    private UploadContent? _uploadContent;
    private ResponseHead? _response;
    private double _sentAt;
    private bool _disposed;

    public WebRequest(string url, string method, DownloadHandler? downloadHandler = null, UploadHandler? uploadHandler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        _url = url;
        _method = method.ToUpperInvariant();
        _downloadHandler = downloadHandler;
        _uploadHandler = uploadHandler;
    }

    /// <summary>Which plain http addresses requests may contact; checked before any traffic and on every redirect.</summary>
    public static PlainHttpPolicy AllowPlainHttp { get; set; } = PlainHttpPolicy.LoopbackOnly;

    /// <summary>A GET whose body is kept in a <see cref="DownloadHandlerBuffer"/>.</summary>
    public static WebRequest Get(string url) => new(url, MethodGet, new DownloadHandlerBuffer());

    /// <summary>A POST of <paramref name="form"/> as multipart/form-data; the reply is kept in a buffer.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var (body, contentType) = form.Encode();
        return new WebRequest(url, MethodPost, new DownloadHandlerBuffer(), new UploadHandlerRaw(body) { ContentType = contentType });
    }

    /// <summary>A POST of <paramref name="body"/> as UTF-8 text of the given content type; the reply is kept in a buffer.</summary>
    public static WebRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(url, MethodPost, new DownloadHandlerBuffer(),
            new UploadHandlerRaw(System.Text.Encoding.UTF8.GetBytes(body)) { ContentType = contentType });
    }

    /// <summary>A PUT of raw bytes without a content type; the reply is kept in a buffer.</summary>
    public static WebRequest Put(string url, byte[] body) =>
        new(url, MethodPut, new DownloadHandlerBuffer(), new UploadHandlerRaw(body));

    /// <summary>A GET whose PNG body becomes a <see cref="DownloadHandlerTexture.Texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, MethodGet, new DownloadHandlerTexture());

    /// <summary>A GET whose body becomes a <see cref="DownloadHandlerAudioClip.AudioClip"/> of the given encoding.</summary>
    public static WebRequest GetAudioClip(string url, AudioType audioType) =>
        new(url, MethodGet, new DownloadHandlerAudioClip(audioType));

    /// <summary>A GET whose body becomes a <see cref="DownloadHandlerAssetBundle.AssetBundle"/>, checked against <paramref name="crc"/>.</summary>
    public static WebRequest GetAssetBundle(string url, uint crc = 0) => new(url, MethodGet, new DownloadHandlerAssetBundle(crc));

    /// <summary>A HEAD request: status and headers only, no download handler.</summary>
    public static WebRequest Head(string url) => new(url, MethodHead);

    /// <summary>The HTTP method, upper case. Settable until the request is sent.</summary>
    public string Method
    {
        get => _method;
        set
        {
            ThrowIfSent();
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _method = value.ToUpperInvariant();
        }
    }

    /// <summary>The address: http, https or file. Settable until the request is sent.</summary>
    public string Url
    {
        get => _url;
        set
        {
            ThrowIfSent();
            ArgumentNullException.ThrowIfNull(value);
            _url = value;
        }
    }

    /// <summary>Whole-request time limit in seconds of engine real time; 0 or less means none.</summary>
    public int Timeout { get; set; }

    /// <summary>Receives the body; null discards it (bytes are still counted). Settable until the request is sent.</summary>
    public DownloadHandler? DownloadHandler
    {
        get => _downloadHandler;
        set
        {
            ThrowIfSent();
            _downloadHandler = value;
        }
    }

    /// <summary>Supplies the request body; null sends none. Settable until the request is sent.</summary>
    public UploadHandler? UploadHandler
    {
        get => _uploadHandler;
        set
        {
            ThrowIfSent();
            _uploadHandler = value;
        }
    }

    public bool DisposeDownloadHandlerOnDispose { get; set; } = true;

    public bool DisposeUploadHandlerOnDispose { get; set; } = true;

    /// <summary>True once the request ended and its last block was delivered.</summary>
    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>
    /// Null while all is well; one of <see cref="WebRequestErrors"/> otherwise. An error status sets it as soon as the
    /// status arrives, while the body is still being delivered.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status; 0 until it arrives, 200 for a file that was read.</summary>
    public long ResponseCode { get; private set; }

    private bool IsErrorStatus => ResponseCode >= FirstErrorStatus;

    /// <summary>Body bytes delivered to the download handler so far.</summary>
    public ulong DownloadedBytes { get; private set; }

    /// <summary>Request body bytes written to the connection so far.</summary>
    public ulong UploadedBytes => (ulong)(_uploadContent?.Sent ?? 0);

    /// <summary>0 to 1; 1 once done. Uses the handler's progress, or the announced length when there is no handler.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            if (_downloadHandler is { } handler) return handler.Progress;
            return _response?.ContentLength is long length and > 0
                ? Math.Min(1f, (float)((double)DownloadedBytes / length))
                : 0f;
        }
    }

    /// <summary>0 to 1; 1 once the response has begun.</summary>
    public float UploadProgress
    {
        get
        {
            if (IsDone || _response is not null) return 1f;
            return _uploadContent is { Total: > 0 } content ? (float)((double)content.Sent / content.Total) : 0f;
        }
    }

    /// <summary>Sets a header to send; replaces an earlier value. Line breaks are refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny(":\r\n") >= 0)
            throw new ArgumentException($"Header name '{name}' must not contain ':' or line breaks.", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"Value of header '{name}' must not contain line breaks.", nameof(value));
        _requestHeaders[name] = value;
    }

    public string? GetRequestHeader(string name) => _requestHeaders.GetValueOrDefault(name);

    /// <summary>A response header (names ignore case; repeated headers joined by ", "), or null.</summary>
    public string? GetResponseHeader(string name) => _response?.Headers.GetValueOrDefault(name);

    /// <summary>All response headers, or null before the response has begun.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => _response?.Headers;

    /// <summary>Starts the transfer; once only. A refused or malformed address fails in the next frame without traffic.</summary>
    /// <exception cref="InvalidOperationException">Already sent, or a header that needs a body on a request without one.</exception>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null) throw new InvalidOperationException($"The request to '{_url}' was already sent.");

        var refusal = WebTransport.Refuse(_url, allowFile: _method is MethodGet or MethodHead, out var uri);
        var message = refusal is null && !uri!.IsFile ? BuildMessage(uri) : null;
        _operation = new WebRequestAsyncOperation(this);
        _events = Channel.CreateBounded<TransferEvent>(new BoundedChannelOptions(MaxQueuedBlocks)
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _cancellation = new CancellationTokenSource();
        _sentAt = Time.RealTimeExact;
        if (_downloadHandler is not null) _downloadHandler.SourceName = uri is null ? _url : Path.GetFileName(uri.LocalPath);
        WebRequestPump.Add(this);

        var writer = _events.Writer;
        var token = _cancellation.Token;
        var bodyWriter = _downloadHandler?.BackgroundWriter;
        if (refusal is not null)
            writer.TryWrite(TransferEvent.Failed(WebRequestResult.ConnectionError, refusal));
        else if (message is not null)
            _ = Task.Run(() => TransferAsync(() => SendHttpAsync(message, writer, bodyWriter, token), writer, token));
        else
            _ = Task.Run(() => TransferAsync(() => ReadFileAsync(uri!.LocalPath, writer, bodyWriter, token), writer, token));
        return _operation;
    }

    /// <summary>Stops a running request: it ends at once with <see cref="WebRequestErrors.Aborted"/>. No effect otherwise.</summary>
    public void Abort()
    {
        if (_operation is null || IsDone) return;
        Settle(WebRequestResult.ConnectionError, WebRequestErrors.Aborted);
    }

    /// <summary>Aborts a running request and disposes the handlers (unless told not to).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        if (DisposeDownloadHandlerOnDispose) _downloadHandler?.Dispose();
        if (DisposeUploadHandlerOnDispose) _uploadHandler?.Dispose();
    }

    /// <summary>Applies queued events, at most <paramref name="budget"/> body bytes; returns the body bytes delivered.</summary>
    internal long Pump(long budget)
    {
        long delivered = 0;
        var reader = _events!.Reader;
        while (!IsDone && reader.TryPeek(out var next))
        {
            if (next.Kind == TransferEventKind.BodyBlock && delivered + next.Length > budget) break;
            reader.TryRead(out _);
            if (next.Kind == TransferEventKind.BodyBlock) delivered += next.Length;
            Apply(next);
        }
        if (!IsDone && Timeout > 0 && Time.RealTimeExact - _sentAt >= Timeout)
            Settle(WebRequestResult.ConnectionError, WebRequestErrors.Timeout);
        return delivered;
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(_method), uri);
        if (_uploadHandler is { } upload)
        {
            _uploadContent = new UploadContent(upload.Data);
            if (!string.IsNullOrEmpty(upload.ContentType))
                _uploadContent.Headers.TryAddWithoutValidation("Content-Type", upload.ContentType);
            message.Content = _uploadContent;
        }
        foreach (var (name, value) in _requestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content is { } content && ReplaceHeader(content.Headers, name, value)) continue;
            message.Dispose();
            throw new InvalidOperationException(
                $"Header '{name}' describes a body, but the {_method} request to '{_url}' has no upload handler.");
        }
        return message;
    }

    private static bool ReplaceHeader(HttpContentHeaders headers, string name, string value)
    {
        headers.Remove(name);
        return headers.TryAddWithoutValidation(name, value);
    }

    private static async Task SendHttpAsync(
        HttpRequestMessage message, ChannelWriter<TransferEvent> writer, IBodyWriter? bodyWriter, CancellationToken token)
    {
        using (message)
        {
            using var response = await WebTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var head = ResponseHead.From(response);
            await writer.WriteAsync(TransferEvent.Started(head), token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            // An error page is not the body the writer waits for; it reaches the handler alone.
            var bodyTo = head.StatusCode < FirstErrorStatus ? bodyWriter : null;
            await using (body.ConfigureAwait(false)) await CopyBodyAsync(body, writer, bodyTo, token).ConfigureAwait(false);
        }
    }

    private async Task ReadFileAsync(string path, ChannelWriter<TransferEvent> writer, IBodyWriter? bodyWriter, CancellationToken token)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            await writer.WriteAsync(TransferEvent.Started(ResponseHead.ForFile(file.Length)), token).ConfigureAwait(false);
            if (_method == MethodHead) await writer.WriteAsync(TransferEvent.BodyEnded, token).ConfigureAwait(false);
            else await CopyBodyAsync(file, writer, bodyWriter, token).ConfigureAwait(false);
        }
    }

    private static async Task CopyBodyAsync(Stream body, ChannelWriter<TransferEvent> writer, IBodyWriter? bodyWriter, CancellationToken token)
    {
        var writing = bodyWriter is not null;
        while (true)
        {
            // A fresh block each time: it belongs to the download handler once delivered.
            var block = new byte[BlockSize];
            var length = await body.ReadAsync(block, token).ConfigureAwait(false);
            if (length == 0) break;
            if (writing) writing = bodyWriter!.Write(block.AsSpan(0, length));
            // Waits while the queue is full: this is what stops reading the socket.
            await writer.WriteAsync(TransferEvent.Block(block, length), token).ConfigureAwait(false);
        }
        if (writing) bodyWriter!.Complete();
        await writer.WriteAsync(TransferEvent.BodyEnded, token).ConfigureAwait(false);
    }

    private async Task TransferAsync(Func<Task> transfer, ChannelWriter<TransferEvent> writer, CancellationToken token)
    {
        try
        {
            await transfer().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Cancelled by the main thread (abort, time-out, dispose), which has settled the request already.
        }
        catch (Exception exception)
        {
            var (result, error) = WebRequestFailure.Classify(exception, _url);
            try
            {
                await writer.WriteAsync(TransferEvent.Failed(result, error), token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                // Settled meanwhile; the failure has no one left to tell.
            }
        }
    }

    private void Apply(TransferEvent next)
    {
        switch (next.Kind)
        {
            case TransferEventKind.ResponseStarted:
                ReceiveHead(next.Head!);
                break;
            case TransferEventKind.BodyBlock:
                ReceiveBlock(next.Data!, next.Length);
                break;
            case TransferEventKind.BodyEnded:
                EndBody();
                break;
            case TransferEventKind.Failed:
                Settle(next.FailureResult, next.FailureError);
                break;
        }
    }

    private void ReceiveHead(ResponseHead head)
    {
        _response = head;
        ResponseCode = head.StatusCode;
        if (IsErrorStatus) Error = WebRequestErrors.Protocol(head.StatusCode, head.ReasonPhrase);
        if (head.ContentLength is not long length || _downloadHandler is not { } handler) return;
        try
        {
            handler.DeliverContentLength((ulong)length);
        }
        catch (Exception exception)
        {
            HandlerFailed(exception);
        }
    }

    private void ReceiveBlock(byte[] data, int length)
    {
        DownloadedBytes += (ulong)length;
        if (_downloadHandler is not { } handler) return;
        bool more;
        try
        {
            more = handler.DeliverData(data, length);
        }
        catch (Exception exception)
        {
            HandlerFailed(exception);
            return;
        }
        if (!more) Settle(WebRequestResult.ConnectionError, WebRequestErrors.Aborted);
        else _operation!.Report(DownloadProgress);
    }

    private void EndBody()
    {
        var accepted = !IsErrorStatus;
        try
        {
            _downloadHandler?.Finish(accepted);
        }
        catch (Exception exception)
        {
            HandlerFailed(exception);
            return;
        }
        if (_downloadHandler?.Error is not null) Settle(WebRequestResult.DataProcessingError, WebRequestErrors.DataProcessing);
        else if (accepted) Settle(WebRequestResult.Success, null);
        else Settle(WebRequestResult.ProtocolError, Error);
    }

    // Handler code is the caller's; whatever it throws ends this request as a processing error instead of the frame.
    private void HandlerFailed(Exception exception)
    {
        EngineLog.LogError($"Download handler of '{_url}' failed: {exception}");
        _downloadHandler!.RecordError(exception.Message);
        Settle(WebRequestResult.DataProcessingError, WebRequestErrors.DataProcessing);
    }

    private void Settle(WebRequestResult result, string? error)
    {
        if (IsDone) return;
        IsDone = true;
        Result = result;
        Error = error;
        _cancellation!.Cancel();
        if (_downloadHandler is { IsDone: false } handler) handler.Abandon();
        WebRequestPump.Remove(this);
        try
        {
            _operation!.Complete();
        }
        catch (Exception exception)
        {
            // A failing completion callback must not stop the frame or the other requests.
            EngineLog.LogException(exception);
        }
    }

    private void ThrowIfSent()
    {
        if (_operation is not null)
            throw new InvalidOperationException($"The request to '{_url}' was already sent and can no longer be changed.");
    }
}
