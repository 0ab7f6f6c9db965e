namespace Kestrel.HotFix.Host;

/// <summary>
/// Runs an action as an asynchronous routine that returns nothing: it runs at once and to its end, but what it throws
/// goes to the thread's synchronization context (or the engine log when the thread has none), not to the caller.
/// </summary>
internal static class DetachedRoutine
{
    /// <summary>Runs <paramref name="action"/>; returns normally whatever it throws.</summary>
    public static void Run(Action action)
    {
        if (SynchronizationContext.Current is not null)
        {
            RunAsync(action);
            return;
        }
        SynchronizationContext.SetSynchronizationContext(EngineLogSynchronizationContext.Instance);
        try
        {
            RunAsync(action);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    private static async void RunAsync(Action action)
    {
        action();
        await Task.CompletedTask;
    }
}
