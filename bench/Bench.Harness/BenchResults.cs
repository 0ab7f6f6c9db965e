namespace Bench.Harness;

/// <summary>Every run's figures, by case, side, metric and round, in the order the metrics first appeared.</summary>
public sealed class BenchResults
{
    private readonly Dictionary<(string Case, string Side, string Metric), List<(int Round, double Value)>> _values = [];
    private readonly Dictionary<string, List<Metric>> _metrics = new(StringComparer.Ordinal);

    public void Add(string caseName, string side, Metric metric, double value, int round)
    {
        if (!_values.TryGetValue((caseName, side, metric.Name), out var values))
        {
            _values[(caseName, side, metric.Name)] = values = [];
            var metrics = _metrics.TryGetValue(caseName, out var known) ? known : _metrics[caseName] = [];
            if (!metrics.Any(m => m.Name == metric.Name)) metrics.Add(metric);
        }
        values.Add((round, value));
    }

    public IReadOnlyList<Metric> MetricsOf(string caseName) => _metrics.TryGetValue(caseName, out var metrics) ? metrics : [];

    /// <summary>The spread of a metric's runs, or null when the side did not record it (or the case was not run).</summary>
    public Spread? Of(string caseName, string side, Metric metric) =>
        _values.TryGetValue((caseName, side, metric.Name), out var values) ? Spread.Of(values.Select(v => v.Value).ToList()) : null;

    /// <summary>The median, or NaN when there is none.</summary>
    public double Median(string caseName, string side, Metric metric) => Of(caseName, side, metric)?.Median ?? double.NaN;

    /// <summary>
    /// The spread of one side's figure over another's, taken in each round both recorded it: sides that ran in the
    /// same round met the same load on the machine. Null when no round has both.
    /// </summary>
    public Spread? RatiosByRound((string Case, string Side) of, (string Case, string Side) to, Metric metric)
    {
        if (!_values.TryGetValue((of.Case, of.Side, metric.Name), out var ofValues) || !_values.TryGetValue((to.Case, to.Side, metric.Name), out var toValues))
            return null;
        var ratios = ByRound(ofValues, of, metric).Join(ByRound(toValues, to, metric), o => o.Key, t => t.Key, (o, t) => o.Value / t.Value).ToList();
        return ratios.Count == 0 ? null : Spread.Of(ratios);
    }

    private static Dictionary<int, double> ByRound(List<(int Round, double Value)> values, (string Case, string Side) side, Metric metric)
    {
        var byRound = new Dictionary<int, double>();
        foreach (var (round, value) in values)
        {
            // Two figures of one round leave no single one to pair with the peer's.
            if (!byRound.TryAdd(round, value))
                throw new InvalidOperationException($"{side.Side} in '{side.Case}' recorded {metric.Name} more than once in round {round + 1}; a ratio by round needs one figure a round.");
        }
        return byRound;
    }
}
