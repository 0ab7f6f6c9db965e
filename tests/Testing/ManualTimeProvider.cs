using Engine;

namespace Testing;

/// <summary>
/// A <see cref="TimeProvider"/> that follows a bed's <see cref="ManualClock"/>: "now" is <paramref name="start"/> plus
/// the clock's seconds since it was made, local time is in <paramref name="zone"/>, and its timers fire on the thread
/// that advances the clock, as soon as the clock has reached them, earliest first. So timer work meant for another
/// thread happens at a known point of the test.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider, IDisposable
{
    private readonly ManualClock _clock;
    private readonly double _origin;
    private readonly DateTimeOffset _start;
    private readonly TimeZoneInfo _zone;
    private readonly Lock _gate = new();
    private readonly List<Timer> _timers = [];

    public ManualTimeProvider(ManualClock clock, DateTimeOffset? start = null, TimeZoneInfo? zone = null)
    {
        _clock = clock;
        _origin = clock.Seconds;
        _start = start ?? new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
        _zone = zone ?? TimeZoneInfo.Utc;
        clock.Advanced += FireDue;
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow() => _start.ToUniversalTime() + TimeSpan.FromTicks(GetTimestamp());

    public override long GetTimestamp() => (long)Math.Round((_clock.Seconds - _origin) * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        lock (_gate) _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Dispose() => _clock.Advanced -= FireDue;

    private void FireDue()
    {
        while (true)
        {
            Timer? due;
            lock (_gate) due = _timers.Where(t => t.Due <= GetTimestamp()).MinBy(t => t.Due);
            if (due is null) return;
            due.Fire();
        }
    }

    private sealed class Timer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private long _period;

        /// <summary>The timestamp at which it fires next; long.MaxValue while disarmed.</summary>
        public long Due { get; private set; } = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._gate)
            {
                Due = dueTime == Timeout.InfiniteTimeSpan ? long.MaxValue : owner.GetTimestamp() + dueTime.Ticks;
                _period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? 0 : period.Ticks;
            }
            return true;
        }

        public void Fire()
        {
            lock (owner._gate) Due = _period > 0 ? Due + _period : long.MaxValue;
            callback(state);
        }

        public void Dispose()
        {
            lock (owner._gate)
            {
                Due = long.MaxValue;
                owner._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
