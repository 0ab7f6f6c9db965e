using System.Diagnostics;
using Bench.Harness;

namespace HotFix.Bench.Sides;

/// <summary>Times a workload in the side's process once the JIT has tiered it up, as far as it does for its context.</summary>
internal static class WarmTiming
{
    private const double WarmUpSeconds = 2;
    private const int TimedRuns = 15;

    /// <summary>Runs <paramref name="work"/> on <paramref name="warmUpSize"/> for two seconds, then returns the median
    /// of 15 timed runs on <paramref name="size"/>, in milliseconds.</summary>
    public static double MedianMilliseconds(Func<int, int> work, int size, int warmUpSize)
    {
        var warming = Stopwatch.StartNew();
        while (warming.Elapsed.TotalSeconds < WarmUpSeconds) GC.KeepAlive(work(warmUpSize));
        return Spread.Of(Enumerable.Range(0, TimedRuns).Select(_ =>
        {
            var watch = Stopwatch.StartNew();
            GC.KeepAlive(work(size));
            return watch.Elapsed.TotalMilliseconds;
        }).ToList()).Median;
    }
}
