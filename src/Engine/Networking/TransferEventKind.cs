namespace Engine;

/// <summary>What a background transfer tells the main thread.</summary>
internal enum TransferEventKind
{
    ResponseStarted,
    BodyBlock,
    BodyEnded,
    Failed,
}
