namespace Sdk.Insight;

/// <summary>The analytics queue's storage failed; the message is the storage's own, the cause is kept as the inner
/// exception.</summary>
public sealed class InsightStorageException : Exception
{
    /// <summary>Wraps the storage's failure, keeping its message.</summary>
    public InsightStorageException(Exception inner) : base(inner.Message, inner)
    {
    }
}
