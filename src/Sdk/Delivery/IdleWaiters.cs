namespace Sdk.Delivery;

/// <summary>Callers waiting for an uploader to find its queue empty. Thread-safe.</summary>
internal sealed class IdleWaiters
{
    private readonly Lock _lock = new();
    private readonly List<TaskCompletionSource> _waiters = [];

    /// <summary>A task that completes at the next <see cref="ReleaseAll"/>, or is cancelled by <see cref="CancelAll"/>.</summary>
    public Task Add()
    {
        var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock) _waiters.Add(waiter);
        return waiter.Task;
    }

    public void ReleaseAll() => Settle(w => w.TrySetResult());

    public void CancelAll() => Settle(w => w.TrySetCanceled());

    private void Settle(Action<TaskCompletionSource> settle)
    {
        TaskCompletionSource[] waiters;
        lock (_lock)
        {
            waiters = [.. _waiters];
            _waiters.Clear();
        }
        foreach (var waiter in waiters) settle(waiter);
    }
}
