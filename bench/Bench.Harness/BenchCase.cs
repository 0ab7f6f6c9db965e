namespace Bench.Harness;

/// <summary>
/// One comparison: its sides, each run in a fresh process per round, and the goals for the ratio of the first
/// side's median to the second's, by metric.
/// </summary>
public sealed class BenchCase(string name, params BenchSide[] sides)
{
    private readonly Dictionary<string, Goal> _ratioGoals = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public IReadOnlyList<BenchSide> Sides { get; } = sides;

    /// <summary>Sets the goal for the first side's median of <paramref name="metric"/> over the second side's.</summary>
    public BenchCase WithRatioGoal(Metric metric, Goal goal)
    {
        _ratioGoals[metric.Name] = goal;
        return this;
    }

    public Goal? RatioGoal(Metric metric) => _ratioGoals.GetValueOrDefault(metric.Name);
}
