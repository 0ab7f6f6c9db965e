namespace Bench.Harness;

/// <summary>
/// A figure that is not a plain ratio of one case's two sides: a median on its own, or two sides compared across or
/// within cases. One without a goal is printed for comparison and not judged.
/// </summary>
public sealed class Bar
{
    private readonly Func<BenchResults, double> _value;

    private Bar(string label, string unit, Func<BenchResults, double> value, Goal? goal)
    {
        Label = label;
        Unit = unit;
        _value = value;
        Goal = goal;
    }

    public string Label { get; }

    public string Unit { get; }

    public Goal? Goal { get; }

    public double ValueIn(BenchResults results) => _value(results);

    public static Bar Median(string label, string caseName, string side, Metric metric, Goal? goal) =>
        new(label, metric.Unit, r => r.Median(caseName, side, metric), goal);

    public static Bar Ratio(string label, (string Case, string Side) of, (string Case, string Side) to, Metric metric, Goal? goal) =>
        new(label, "", r => r.Median(of.Case, of.Side, metric) / r.Median(to.Case, to.Side, metric), goal);

    /// <summary>The median of the ratios taken round by round (see <see cref="BenchResults.RatiosByRound"/>).</summary>
    public static Bar RatioByRound(string label, (string Case, string Side) of, (string Case, string Side) to, Metric metric, Goal? goal) =>
        new(label, "", r => r.RatiosByRound(of, to, metric)?.Median ?? double.NaN, goal);

    public static Bar Difference(string label, (string Case, string Side) of, (string Case, string Side) to, Metric metric, Goal? goal) =>
        new(label, metric.Unit, r => r.Median(of.Case, of.Side, metric) - r.Median(to.Case, to.Side, metric), goal);
}
