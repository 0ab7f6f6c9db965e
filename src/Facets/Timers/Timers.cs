using Engine;

namespace Facets;

/// <summary>
/// The toolkit's timers: callbacks fired every interval, a number of times or until removed. Driven once per frame by
/// <see cref="Stage.Update"/> in game time (frozen by time scale 0) unless <see cref="ignoreEngineTimeScale"/> is set.
/// A timer fires at most once per frame. One timer per callback. Main thread only.
/// </summary>
public sealed class Timers
{
    private static Timers? _instance;

    private readonly Dictionary<TimerCallback, TimerEntry> _entries = [];
    private readonly List<TimerEntry> _running = [];

    private Timers()
    {
    }

    public static Timers inst => _instance ??= new Timers();

    /// <summary>When true, timers run in real time, also while the engine's time scale is 0.</summary>
    public bool ignoreEngineTimeScale { get; set; }

    /// <summary>
    /// Fires <paramref name="callback"/> every <paramref name="interval"/> seconds (0: every frame), <paramref name="repeat"/>
    /// times (0: until removed). Adding a callback that already has a timer restarts it with the new values.
    /// </summary>
    public void Add(float interval, int repeat, TimerCallback callback, object? callbackParam = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(interval >= 0) || float.IsInfinity(interval)) throw new ArgumentOutOfRangeException(nameof(interval), interval, "The interval must be a finite number of seconds, 0 or more.");
        ArgumentOutOfRangeException.ThrowIfNegative(repeat);
        if (!_entries.TryGetValue(callback, out var entry))
        {
            entry = new TimerEntry(callback);
            _entries.Add(callback, entry);
            _running.Add(entry);
        }
        entry.Interval = interval;
        entry.Repeat = repeat;
        entry.Param = callbackParam;
        entry.Elapsed = 0;
    }

    /// <summary>Fires <paramref name="callback"/> once, in the next update.</summary>
    public void CallLater(TimerCallback callback, object? callbackParam = null) => Add(0, 1, callback, callbackParam);

    public bool Exists(TimerCallback callback) => _entries.ContainsKey(callback);

    /// <summary>Stops the callback's timer; it does not fire again, also when removed from inside another callback of this frame.</summary>
    public void Remove(TimerCallback callback)
    {
        if (_entries.Remove(callback, out var entry)) entry.Removed = true;
    }

    /// <summary>Advances every timer by the frame's time and fires those that are due.</summary>
    internal void Update()
    {
        var delta = ignoreEngineTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // Timers added by a callback start counting next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _running[i];
            if (entry.Removed) continue;
            entry.Elapsed += delta;
            if (entry.Elapsed < entry.Interval) continue;
            // Keep the remainder, but never a backlog: a long frame fires once, not many times.
            entry.Elapsed = MathF.Min(entry.Elapsed - entry.Interval, entry.Interval);
            if (entry.Repeat > 0 && --entry.Repeat == 0) Remove(entry.Callback);
            entry.Callback(entry.Param);
        }
        _running.RemoveAll(static e => e.Removed);
    }

    /// <summary>Drops every timer (a fresh stage).</summary>
    internal static void Reset() => _instance = null;
}
