/*
 * Shares the metric objects between the sides that record them and the goals that compare them.
 */
using Bench.Harness;

namespace Update.Bench;

/// <summary>The figures only this bench records.</summary>
internal static class UpdateMetrics
{
    /// <summary>
    /// Decimal, so 1 MiB counts as 1.048576 MB.
    /// </summary>
    public const double BytesPerMegabyte = 1e6;

    public static readonly Metric Throughput = new("throughput", "MB/s");
    public static readonly Metric PrepareTime = new("prepare list", "ms");
}
