using System.Diagnostics;

namespace Bench.Harness;

/// <summary>The time between one frame's start and the next, collected frame by frame, for p50, p99 and the longest.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _milliseconds;
    private long _last;

    /// <summary>
    /// Room for <paramref name="expectedFrames"/> frames up front, so that collecting them allocates nothing while a
    /// side counts the bytes its frames allocate.
    /// </summary>
    public FrameTimes(int expectedFrames = 0)
    {
        _milliseconds = new List<double>(expectedFrames);
    }

    public int Count => _milliseconds.Count;

    /// <summary>Marks the start of a frame; from the second call on, the time since the previous one is a frame.</summary>
    public void FrameStart()
    {
        var now = Stopwatch.GetTimestamp();
        if (_last != 0) _milliseconds.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
    }

    public void RecordTo(SideRun run)
    {
        if (_milliseconds.Count == 0) throw new InvalidOperationException("No frame time was collected.");
        var sorted = _milliseconds.Order().ToArray();
        run.Record(Metric.FrameP50, Percentile(sorted, 0.50));
        run.Record(Metric.FrameP99, Percentile(sorted, 0.99));
        run.Record(Metric.LongestFrame, sorted[^1]);
    }

    // Nearest rank: the smallest value with at least the fraction of values at or below it.
    private static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
}
