using Bench.Harness;

namespace HotFix.Bench.Sides;

/// <summary>The figures the hot-fix sides record.</summary>
internal static class HotFixMetrics
{
    /// <summary>The first load of a process, as the player loads once per start, with nothing warmed.</summary>
    public static readonly Metric FirstLoad = new("first load", "ms");

    /// <summary>The median of warmed loads, where the signature check's own cost shows most.</summary>
    public static readonly Metric WarmLoad = new("warm load", "ms");

    public static readonly Metric Fibonacci = new("Fibonacci(32)", "ms");

    public static readonly Metric SmallCalls = new("20,000,000 iterations", "ms");

    public static readonly Metric BindSmall = new($"bind {ClassBinding.Small:N0}", "ms");

    public static readonly Metric BindLarge = new($"bind {ClassBinding.Large:N0}", "ms");

    /// <summary>The large binding's time over the small one's, over the ratio of their counts: 1 is linear.</summary>
    public static readonly Metric Growth = new("growth", "");
}
