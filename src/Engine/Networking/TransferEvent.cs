namespace Engine;

/// <summary>One step of a transfer, queued by the background task and applied on the main thread in order.</summary>
internal sealed class TransferEvent
{
    public static readonly TransferEvent BodyEnded = new(TransferEventKind.BodyEnded);

    private TransferEvent(TransferEventKind kind) => Kind = kind;

    public TransferEventKind Kind { get; }

    public ResponseHead? Head { get; private init; }

    /// <summary>A body block; ownership passes to the download handler.</summary>
    public byte[]? Data { get; private init; }

    public int Length { get; private init; }

    public WebRequestResult FailureResult { get; private init; }

    public string? FailureError { get; private init; }

    public static TransferEvent Started(ResponseHead head) => new(TransferEventKind.ResponseStarted) { Head = head };

    public static TransferEvent Block(byte[] data, int length) =>
        new(TransferEventKind.BodyBlock) { Data = data, Length = length };

    public static TransferEvent Failed(WebRequestResult result, string error) =>
        new(TransferEventKind.Failed) { FailureResult = result, FailureError = error };
}
