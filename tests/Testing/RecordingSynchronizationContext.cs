namespace Testing;

/// <summary>Runs posted work at once and keeps what it throws, as a main-thread context that reports failures.</summary>
public sealed class RecordingSynchronizationContext : SynchronizationContext
{
    public List<Exception> Errors { get; } = [];

    public override void Post(SendOrPostCallback d, object? state)
    {
        try
        {
            d(state);
        }
        catch (Exception e)
        {
            Errors.Add(e);
        }
    }
}
