/*
 * Labels a figure with its unit; BenchResults and BenchCase look metrics up by name alone, so two
 * metrics sharing a name within a case would share their figures and goal.
 */
namespace Bench.Harness;

/// <summary>What a run measured: a name and its unit.</summary>
public sealed record Metric(string Name, string Unit)
{
    public static readonly Metric WallTime = new("wall time", "s");
    public static readonly Metric CpuTime = new("CPU time", "s");
    public static readonly Metric PeakMemory = new("peak RSS", "MiB");
    public static readonly Metric FrameP50 = new("frame p50", "ms");
    public static readonly Metric FrameP99 = new("frame p99", "ms");
    public static readonly Metric LongestFrame = new("longest frame", "ms");
}
