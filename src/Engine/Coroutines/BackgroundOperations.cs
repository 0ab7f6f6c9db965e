namespace Engine;

/// <summary>
/// Work started on a worker thread whose result the main thread takes over: each frame the loop finishes the
/// operations whose work is done, in the order they were started. Main thread only, but for the work itself.
/// </summary>
internal static class BackgroundOperations
{
    private static readonly List<(Task Work, Action Finish)> Pending = [];

    /// <summary>Runs <paramref name="work"/> on the thread pool and <paramref name="finish"/> with its result on the main thread.</summary>
    public static void Start<T>(Func<T> work, Action<Task<T>> finish)
    {
        var task = Task.Run(work);
        Pending.Add((task, () => finish(task)));
    }

    /// <summary>The frame loop's stage: finishes every operation whose work has ended.</summary>
    public static void FinishDone()
    {
        for (var i = 0; i < Pending.Count; i++)
        {
            if (!Pending[i].Work.IsCompleted) continue;
            var (_, finish) = Pending[i];
            Pending.RemoveAt(i--);
            try
            {
                finish();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    public static void Clear() => Pending.Clear();
}
