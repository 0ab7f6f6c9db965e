namespace Engine.Tests.Networking;

/// <summary>A script body sink that records what it is given, per block and per frame.</summary>
public sealed class RecordingHandler : DownloadHandlerScript
{
    public RecordingHandler()
    {
    }

    public RecordingHandler(byte[] preallocatedBuffer) : base(preallocatedBuffer)
    {
    }

    public ulong? ContentLength { get; private set; }

    public List<int> BlockLengths { get; } = [];

    public Dictionary<int, long> BytesPerFrame { get; } = [];

    public MemoryStream Received { get; } = new();

    public int CompleteCalls { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>ReceiveData answers false once this many bytes arrived.</summary>
    public long StopAfterBytes { get; init; } = long.MaxValue;

    public string? ThrowOnData { get; init; }

    /// <summary>Handed to the request as the writer of a successful body, when set.</summary>
    public RecordingBodyWriter? Writer { get; init; }

    /// <summary>Whether the background writer had completed when the end of the body reached this handler.</summary>
    public bool? WriterDoneAtEnd { get; private set; }

    protected override IBodyWriter? GetBackgroundWriter() => Writer;

    protected override void ReceiveContentLength(ulong contentLength) => ContentLength = contentLength;

    protected override bool ReceiveData(byte[] data, int length)
    {
        if (ThrowOnData is not null) throw new InvalidDataException(ThrowOnData);
        BlockLengths.Add(length);
        BytesPerFrame[Time.FrameCount] = BytesPerFrame.GetValueOrDefault(Time.FrameCount) + length;
        Received.Write(data, 0, length);
        return Received.Length < StopAfterBytes;
    }

    protected override void CompleteContent()
    {
        CompleteCalls++;
        if (Writer is { } writer) WriterDoneAtEnd = writer.Completed;
    }

    protected override void Dispose(bool disposing)
    {
        Disposed = true;
        base.Dispose(disposing);
    }
}
