namespace Facets;

/// <summary>One added timer: its callback, interval, remaining repeats and the time gathered towards its next firing.</summary>
internal sealed class TimerEntry(TimerCallback callback)
{
    public TimerCallback Callback { get; } = callback;

    public float Interval { get; set; }

    /// <summary>Firings left; 0 repeats forever.</summary>
    public int Repeat { get; set; }

    public object? Param { get; set; }

    public float Elapsed { get; set; }

    public bool Removed { get; set; }
}
