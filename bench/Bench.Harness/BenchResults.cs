namespace Bench.Harness;

/// <summary>Every run's figures, by case, side and metric, in the order the metrics first appeared.</summary>
public sealed class BenchResults
{
    private readonly Dictionary<(string Case, string Side, string Metric), List<double>> _values = [];
    private readonly Dictionary<string, List<Metric>> _metrics = new(StringComparer.Ordinal);

    public void Add(string caseName, string side, Metric metric, double value)
    {
        if (!_values.TryGetValue((caseName, side, metric.Name), out var values))
        {
            _values[(caseName, side, metric.Name)] = values = [];
            var metrics = _metrics.TryGetValue(caseName, out var known) ? known : _metrics[caseName] = [];
            if (!metrics.Any(m => m.Name == metric.Name)) metrics.Add(metric);
        }
        values.Add(value);
    }

    public IReadOnlyList<Metric> MetricsOf(string caseName) => _metrics.TryGetValue(caseName, out var metrics) ? metrics : [];

    /// <summary>The spread of a metric's runs, or null when the side did not record it (or the case was not run).</summary>
    public Spread? Of(string caseName, string side, Metric metric) =>
        _values.TryGetValue((caseName, side, metric.Name), out var values) ? Spread.Of(values) : null;

    /// <summary>The median, or NaN when there is none.</summary>
    public double Median(string caseName, string side, Metric metric) => Of(caseName, side, metric)?.Median ?? double.NaN;
}
