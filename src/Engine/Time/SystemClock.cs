/*
 * Measures Stopwatch time elapsed since construction, so readings from separate instances have
 * different origins.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
