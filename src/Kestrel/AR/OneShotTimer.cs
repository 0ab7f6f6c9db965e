namespace Kestrel.AR;

/// <summary>
/// A timer that raises <see cref="Elapsed"/> once, <see cref="Interval"/> milliseconds after <see cref="Start"/>, on a
/// thread of the clock's (a pool thread on the system clock). <see cref="Stop"/> before it fires means it does not
/// fire; starting it again starts the wait afresh. Start and Stop may be called from any thread.
/// </summary>
public sealed class OneShotTimer : IDisposable
{
    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;
    private readonly ITimer _timer;
    private long _startedAt;

    /// <param name="interval">Milliseconds from a start to the elapsed event; more than zero.</param>
    /// <param name="clock">Where time comes from; tests pass one they move.</param>
    public OneShotTimer(double interval, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        ArgumentNullException.ThrowIfNull(clock);
        Interval = interval;
        _clock = clock;
        _timer = clock.CreateTimer(Fire, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Raised once per start that was not stopped in time, on the clock's thread.</summary>
    public event EventHandler? Elapsed;

    public double Interval { get; }

    /// <summary>True from a start until the event was raised or the timer stopped.</summary>
    public bool Enabled { get; private set; }

    public void Start()
    {
        lock (_gate)
        {
            _startedAt = _clock.GetTimestamp();
            Enabled = true;
            _timer.Change(TimeSpan.FromMilliseconds(Interval), Timeout.InfiniteTimeSpan);
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            Enabled = false;
            _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
    }

    public void Dispose() => _timer.Dispose();

    private void Fire(object? state)
    {
        lock (_gate)
        {
            // A stop, or a new start, that came in while this call was on its way wins.
            if (!Enabled) return;
            var left = TimeSpan.FromMilliseconds(Interval) - _clock.GetElapsedTime(_startedAt);
            if (left > TimeSpan.Zero)
            {
                _timer.Change(left, Timeout.InfiniteTimeSpan);
                return;
            }
            Enabled = false;
        }
        Elapsed?.Invoke(this, EventArgs.Empty);
    }
}
