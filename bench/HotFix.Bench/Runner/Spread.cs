namespace HotFix.Bench.Runner;

/// <summary>The median of a set of figures and the range they span.</summary>
internal readonly record struct Spread(double Median, double Min, double Max)
{
    public static Spread Of(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) throw new ArgumentException("No figures to summarise.", nameof(values));
        var middle = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return new Spread(median, sorted[0], sorted[^1]);
    }

    /// <summary>The figures as milliseconds: the median and, in brackets, the range and its width against the median.</summary>
    public string Milliseconds() => FormattableString.Invariant(
        $"{Median * 1e3,8:F2} ms  [{Min * 1e3:F2} .. {Max * 1e3:F2}, ±{(Max - Min) / 2 / Median:P0}]");

    /// <summary>The figures as ratios: the median and, in brackets, the range.</summary>
    public string Ratio() => FormattableString.Invariant($"{Median:F2} [{Min:F2} .. {Max:F2}]");
}
