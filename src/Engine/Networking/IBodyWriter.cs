namespace Engine;

/// <summary>
/// Takes the body blocks of a successful response (status below 400) on the transfer's own thread, in order, as they
/// arrive, so a handler can put a large body on disk without the frame. Each block still reaches the handler on the
/// main thread afterwards. Implementations guard their state against the handler's main-thread calls.
/// </summary>
public interface IBodyWriter
{
    /// <summary>Takes one block (valid only during the call); false refuses it and every later one.</summary>
    bool Write(ReadOnlySpan<byte> block);

    /// <summary>The whole body was taken; called on the transfer's thread before the end reaches the handler.</summary>
    void Complete();
}
