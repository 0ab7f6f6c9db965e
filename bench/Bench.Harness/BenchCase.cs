namespace Bench.Harness;

/// <summary>
/// One comparison: its sides, each run in a fresh process per round, and the goals for the ratio of the first
/// side's median to the second's, by metric.
/// </summary>
public sealed class BenchCase
{
    private readonly Dictionary<string, Goal> _ratioGoals = new(StringComparer.Ordinal);

    public BenchCase(string name, params BenchSide[] sides)
    {
        ArgumentNullException.ThrowIfNull(sides);
        // A side's process finds its side by name, so two of one name would run the first twice.
        if (sides.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count() != sides.Length)
            throw new ArgumentException($"The sides of '{name}' need names of their own: {string.Join(", ", sides.Select(s => s.Name))}.", nameof(sides));
        Name = name;
        Sides = sides;
    }

    public string Name { get; }

    public IReadOnlyList<BenchSide> Sides { get; }

    /// <summary>Sets the goal for the first side's median of <paramref name="metric"/> over the second side's.</summary>
    public BenchCase WithRatioGoal(Metric metric, Goal goal)
    {
        _ratioGoals[metric.Name] = goal;
        return this;
    }

    public Goal? RatioGoal(Metric metric) => _ratioGoals.GetValueOrDefault(metric.Name);
}
