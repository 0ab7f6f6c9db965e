namespace Engine;

/// <summary>A clock that moves only when told to; tests drive frames with it.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    /// <summary>Raised on the advancing thread after each <see cref="Advance"/>, so test timers can follow the clock.</summary>
    public event Action? Advanced;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
        Advanced?.Invoke();
    }
}
