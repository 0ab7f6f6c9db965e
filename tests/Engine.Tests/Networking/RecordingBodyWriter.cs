namespace Engine.Tests.Networking;

/// <summary>A background body writer that records what it is given and on which thread.</summary>
public sealed class RecordingBodyWriter : IBodyWriter
{
    private readonly MemoryStream _received = new();

    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public bool WroteOnMainThread { get; private set; }

    /// <summary>Set once the whole body was taken.</summary>
    public bool Completed { get; private set; }

    public byte[] Received
    {
        get
        {
            lock (_received) return _received.ToArray();
        }
    }

    public bool Write(ReadOnlySpan<byte> block)
    {
        WroteOnMainThread |= Environment.CurrentManagedThreadId == MainThreadId;
        lock (_received) _received.Write(block);
        return true;
    }

    public void Complete() => Completed = true;
}
