namespace Engine;

/// <summary>
/// One-shot calls on the main thread after a span of real time, whatever the time scale and whatever the state of any
/// object: for waits that must outlive an inactive object, which a coroutine cannot. Main thread only.
/// </summary>
public static class RealtimeTimers
{
    private static readonly List<(double Due, Action Callback)> Scheduled = [];

    /// <summary>Calls <paramref name="callback"/> in the first frame at least <paramref name="seconds"/> of real time from
    /// now; zero or less means the next frame. A failing callback is logged.</summary>
    public static void After(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Scheduled.Add((Time.RealTimeExact + Math.Max(seconds, 0f), callback));
    }

    /// <summary>The frame loop's stage: runs the calls that are due, in the order they were scheduled. Calls scheduled
    /// by them wait for the next frame.</summary>
    internal static void RunDue()
    {
        if (Scheduled.Count == 0) return;
        var due = new List<Action>();
        for (var i = 0; i < Scheduled.Count; i++)
        {
            if (!Time.RealTimeReached(Scheduled[i].Due)) continue;
            due.Add(Scheduled[i].Callback);
            Scheduled.RemoveAt(i--);
        }
        foreach (var callback in due)
        {
            try
            {
                callback();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    internal static void Clear() => Scheduled.Clear();
}
