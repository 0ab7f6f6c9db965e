using System.Text;

namespace Engine;

/// <summary>
/// Receives the body of a <see cref="WebRequest"/>. Every entry is called on the main thread, in order: the content
/// length when the response names one, then each block, then the end of the body. A handler serves one request.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    private ulong _expectedLength;
    private ulong _receivedLength;

    /// <summary>True once the body has ended or the request failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the handler could not process the body, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The body bytes, for handlers that keep them; null otherwise.</summary>
    public byte[]? Data => GetData();

    /// <summary>The body as UTF-8 text (without a byte-order mark), for handlers that keep the bytes; null otherwise.</summary>
    public string? Text => GetText();

    protected bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Takes a block: the first <paramref name="length"/> bytes of <paramref name="data"/>. False stops the transfer.
    /// Without a preallocated buffer the array is the handler's from then on (it may hand it to another thread).
    /// </summary>
    protected virtual bool ReceiveData(byte[] data, int length) => true;

    /// <summary>
    /// A writer that takes the body of a successful response on the transfer's own thread, or null (the default).
    /// Asked once, on the main thread, when the request is sent.
    /// </summary>
    protected virtual IBodyWriter? GetBackgroundWriter() => null;

    /// <summary>The whole body has arrived.</summary>
    protected virtual void CompleteContent()
    {
    }

    /// <summary>The length the response announces for its body, before the first block.</summary>
    protected virtual void ReceiveContentLength(ulong contentLength)
    {
    }

    /// <summary>0 to 1; by default the part of the announced length received so far (0 while unknown).</summary>
    protected virtual float GetProgress() =>
        _expectedLength == 0 ? 0f : Math.Min(1f, (float)((double)_receivedLength / _expectedLength));

    protected virtual byte[]? GetData() => null;

    protected virtual string? GetText() => GetData() is { } data ? DecodeUtf8(data) : null;

    /// <summary>Releases what the handler holds; called once.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Decodes UTF-8, dropping a leading byte-order mark.</summary>
    protected static string DecodeUtf8(ReadOnlySpan<byte> data)
    {
        var preamble = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(data.StartsWith(preamble) ? data[preamble.Length..] : data);
    }

    internal float Progress => IsDone ? 1f : GetProgress();

    internal IBodyWriter? BackgroundWriter => GetBackgroundWriter();

    /// <summary>The last path segment of the request's address, for naming decoded assets and errors.</summary>
    internal string SourceName { get; set; } = "";

    internal void DeliverContentLength(ulong contentLength)
    {
        _expectedLength = contentLength;
        ReceiveContentLength(contentLength);
    }

    internal virtual bool DeliverData(byte[] data, int length)
    {
        _receivedLength += (ulong)length;
        return ReceiveData(data, length);
    }

    /// <summary>The body ended; <paramref name="accepted"/> is false when the status was an error.</summary>
    internal virtual void Finish(bool accepted)
    {
        IsDone = true;
        CompleteContent();
    }

    /// <summary>The request ended without a usable body (connection error, abort, time-out, handler failure).</summary>
    internal virtual void Abandon() => IsDone = true;

    internal void RecordError(string error) => Error ??= error;
}
