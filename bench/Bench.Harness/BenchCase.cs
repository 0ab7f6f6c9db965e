namespace Bench.Harness;

/// <summary>
/// One comparison: its sides, each run in a fresh process per round, the goals for the ratio of the first side to
/// the second, by metric, and what the parent prepares for the sides to share.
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

    /// <summary>Whether the ratio is the median of the ratios of each round, not the ratio of the two medians.</summary>
    public bool RatiosByRound { get; private set; }

    /// <summary>What the parent writes into the case's folder before the rounds, or null when the case has none.</summary>
    public Action<string>? Prepare { get; private set; }

    /// <summary>
    /// Takes the ratio round by round: each round's figure of the first side over the second's, the median and the
    /// range of those. For sides whose figures move together with the machine's load.
    /// </summary>
    public BenchCase WithRatiosByRound()
    {
        RatiosByRound = true;
        return this;
    }

    /// <summary>
    /// Gives the sides one folder to share: the parent creates it, runs <paramref name="prepare"/> on it once before
    /// the rounds, and deletes it after the last; each side's run finds it as <see cref="SideRun.PreparedFolder"/>.
    /// </summary>
    public BenchCase WithPreparedFolder(Action<string> prepare)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        Prepare = prepare;
        return this;
    }
}
