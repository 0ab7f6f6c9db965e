namespace Sdk.Delivery;

/// <summary>What an uploader offers the <see cref="UploadLoop{TKey}"/>: its oldest upload and what to do once an upload
/// was posted. Called on the loop's task only.</summary>
internal interface IUploadSource<TKey>
{
    /// <summary>The oldest pending upload, or null when nothing is pending.</summary>
    PendingUpload<TKey>? Peek();

    /// <summary>False while uploads are still on their way into the source, so an empty source is not yet idle.</summary>
    bool IsIdleWhenEmpty { get; }

    /// <summary>The post failed; the same upload is tried again after <paramref name="wait"/>.</summary>
    void Failed(TKey key, string reason, TimeSpan wait);

    /// <summary>The receiver took the upload or refused it for good: it leaves the source.</summary>
    void Settle(TKey key, DeliveryOutcome outcome, string reason);
}
