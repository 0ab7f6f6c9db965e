using Engine;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// The main-thread dispatcher: any thread may queue work for the main thread, now or after a delay in game time,
/// and main-thread code may push work onto background threads. Its per-frame step drains the queues on the main
/// thread. Lives on a scene object of its own that survives scene loads. The first use of <see cref="Current"/> or
/// <see cref="RunAsync"/> creates it and must come from the main thread.
/// </summary>
public sealed class Loom : EngineBehaviour
{
    /// <summary>Name of the scene object that carries the dispatcher.</summary>
    public const string ObjectName = "Loom";

    /// <summary>How long a <see cref="RunAsync"/> caller waits before looking for a free slot again.</summary>
    private static readonly TimeSpan SlotPollInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>At most this many <see cref="RunAsync"/> items run at once.</summary>
    public static int maxThreads = 8;

    private static int numThreads;
    private static Loom? _current;
    private static volatile bool initialized;

    // Each list is also its own lock.
    private readonly List<NoDelayedQueueItem> _actions = [];
    private readonly List<DelayedQueueItem> _delayed = [];
    private readonly List<NoDelayedQueueItem> _currentActions = [];
    private readonly List<DelayedQueueItem> _currentDelayed = [];

    /// <summary>The dispatcher, created on first use; null once it has been disabled at shutdown.</summary>
    public static Loom? Current
    {
        get
        {
            Initialize();
            return Volatile.Read(ref _current);
        }
    }

    /// <summary>Number of <see cref="RunAsync"/> items running now.</summary>
    public static int RunningThreads => Volatile.Read(ref numThreads);

    /// <summary>Creates the dispatcher unless one was created (or announced itself) already; only in play mode.</summary>
    public static void Initialize()
    {
        if (initialized || !Application.IsPlaying) return;
        if (!EngineLoop.IsMainThread)
        {
            // Scene objects belong to the main thread; a first use from elsewhere must not build the dispatcher there.
            Log.PrintError("Loom must first be used on the main thread; call Loom.Initialize() at start.");
            return;
        }
        initialized = true;
        var carrier = new SceneObject(ObjectName);
        Volatile.Write(ref _current, carrier.AddComponent<Loom>());
        DontDestroyOnLoad(carrier);
    }

    /// <summary>Queues <paramref name="action"/> for the next main-thread drain. Any thread.</summary>
    public static void QueueOnMainThread(Action<object?> action, object? param) => QueueOnMainThread(action, param, 0f);

    /// <summary>Queues <paramref name="action"/> for the first drain at or after <paramref name="time"/> seconds of game
    /// time from now (the due time is reckoned on the calling thread). A negative delay is due at the next drain. Any thread.</summary>
    public static void QueueOnMainThread(Action<object?> action, object? param, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Current is not { } loom)
        {
            Log.PrintError($"Loom is gone (shut down); a main-thread call to {action.Method.Name} was dropped.");
            return;
        }
        if (time != 0f)
        {
            var item = new DelayedQueueItem(Time.GameTime + time, action, param);
            lock (loom._delayed) loom._delayed.Add(item);
        }
        else
        {
            lock (loom._actions) loom._actions.Add(new NoDelayedQueueItem(action, param));
        }
    }

    /// <summary>Queues, for the next drain, a step that runs <paramref name="action"/> on a pool task. Any thread.</summary>
    public static void QueueOnOtherThread(Action<object?> action, object? param) => QueueOnOtherThread(action, param, 0f);

    /// <summary>Queues, like <see cref="QueueOnMainThread(Action{object?}, object?, float)"/>, a step that runs
    /// <paramref name="action"/> on a pool task; its failure is reported on the main thread. Not bounded by
    /// <see cref="maxThreads"/>.</summary>
    public static void QueueOnOtherThread(Action<object?> action, object? param, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        QueueOnMainThread(p => StartInBackground(action, p), param, time);
    }

    /// <summary>Runs <paramref name="a"/> on a pool thread, at most <see cref="maxThreads"/> at once; while all slots
    /// are taken the calling thread blocks, checking every 100 ms. A failure of <paramref name="a"/> is logged. Always null.</summary>
    public static Thread? RunAsync(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        Initialize();
        ClaimSlot();
        ThreadPool.QueueUserWorkItem(RunItem, a, preferLocal: false);
        return null;
    }

    /// <summary>Forgets the dispatcher and the running count, so each test starts with none.</summary>
    internal static void Reset()
    {
        Volatile.Write(ref _current, null);
        initialized = false;
        Volatile.Write(ref numThreads, 0);
    }

    private void Awake()
    {
        // A dispatcher placed in a scene announces itself; the newest one wins.
        Volatile.Write(ref _current, this);
        initialized = true;
        DontDestroyOnLoad(SceneObject);
    }

    private void OnDisable()
    {
        // Stays initialised, so no new dispatcher is made after shutdown.
        Interlocked.CompareExchange(ref _current, null, this);
    }

    private void Update()
    {
        // Delayed items queued by this frame's calls sit behind these and wait for the next drain.
        int delayedBefore;
        lock (_delayed) delayedBefore = _delayed.Count;
        if (_actions.Count > 0)
        {
            lock (_actions)
            {
                _currentActions.Clear();
                _currentActions.AddRange(_actions);
                _actions.Clear();
            }
            // A throwing call ends this frame's drain: the engine reports it, the rest of the batch is dropped.
            foreach (var item in _currentActions) item.action(item.param);
        }
        if (delayedBefore > 0)
        {
            var now = Time.GameTime;
            lock (_delayed)
            {
                _currentDelayed.Clear();
                for (var i = 0; i < delayedBefore; i++)
                    if (_delayed[i].time <= now) _currentDelayed.Add(_delayed[i]);
                foreach (var item in _currentDelayed) _delayed.Remove(item);
            }
            foreach (var item in _currentDelayed) item.action(item.param);
        }
    }

    private static void ClaimSlot()
    {
        while (true)
        {
            var running = Volatile.Read(ref numThreads);
            if (running < maxThreads)
            {
                // The test and the claim are one step, so two callers cannot both take the last slot.
                if (Interlocked.CompareExchange(ref numThreads, running + 1, running) == running) return;
                continue;
            }
            Thread.Sleep(SlotPollInterval);
        }
    }

    private static void RunItem(Action a)
    {
        try
        {
            a();
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    private static void StartInBackground(Action<object?> action, object? param) =>
        Task.Run(() => action(param)).ContinueWith(
            failed => QueueOnMainThread(_ => EngineLog.LogException(failed.Exception!.GetBaseException()), null),
            TaskContinuationOptions.OnlyOnFaulted);
}
