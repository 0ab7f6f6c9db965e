namespace Engine;

/// <summary>
/// Delayed and repeating calls of behaviour methods by name, timed in game time. The owner's object and lifetime
/// govern a call; the target is the behaviour whose method it calls (the owner itself, or an instance it hosts).
/// </summary>
internal static class InvokeScheduler
{
    /// <summary>Repeat rates at or below this would call every frame without end.</summary>
    public const float MinimumRepeatRate = 0.00001f;

    private static readonly List<Pending> Scheduled = [];

    public static void Schedule(EngineBehaviour owner, EngineBehaviour target, string methodName, float delay, float repeatRate)
    {
        var method = MessageMethods.Find(target.GetType(), methodName, null);
        if (method is null || method.GetParameters().Length != 0)
        {
            EngineLog.LogError($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var call = method.CreateDelegate<Action>(target);
        Scheduled.Add(new Pending(owner, target, methodName, call, Time.GameTimeExact + Math.Max(delay, 0f), repeatRate));
    }

    /// <summary>Cancels the target's invokes of that name, or all of them for a null name.</summary>
    public static void Cancel(EngineBehaviour target, string? methodName) =>
        Scheduled.RemoveAll(p => ReferenceEquals(p.Target, target) && (methodName is null || p.MethodName == methodName));

    /// <summary>Cancels every invoke the owner runs: its own and those of the instance it hosts.</summary>
    public static void CancelOwned(EngineBehaviour owner) => Scheduled.RemoveAll(p => ReferenceEquals(p.Owner, owner));

    public static bool IsInvoking(EngineBehaviour target, string? methodName) =>
        Scheduled.Exists(p => ReferenceEquals(p.Target, target) && (methodName is null || p.MethodName == methodName));

    /// <summary>The frame loop's invoke stage: calls every invoke whose time has come.</summary>
    public static void RunDue()
    {
        if (Scheduled.Count == 0) return;
        foreach (var pending in Scheduled.ToArray())
        {
            if (!Time.GameTimeReached(pending.Due) || !Scheduled.Contains(pending)) continue;
            if (pending.RepeatRate > 0) pending.Due += pending.RepeatRate;
            else Scheduled.Remove(pending);
            if (!pending.Owner.SceneObject.ActiveInHierarchy) continue;
            try
            {
                pending.Call();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    public static void Clear() => Scheduled.Clear();

    private sealed class Pending(EngineBehaviour owner, EngineBehaviour target, string methodName, Action call, double due, float repeatRate)
    {
        public EngineBehaviour Owner { get; } = owner;
        public EngineBehaviour Target { get; } = target;
        public string MethodName { get; } = methodName;
        public Action Call { get; } = call;
        public double Due { get; set; } = due;
        public float RepeatRate { get; } = repeatRate;
    }
}
