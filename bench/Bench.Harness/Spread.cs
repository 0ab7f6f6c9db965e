/*
 * Sorts a copy of the values to reduce them to median, extremes and count, and refuses an empty
 * collection.
 */
namespace Bench.Harness;

/// <summary>The median of a metric's runs and the range they spanned.</summary>
public readonly record struct Spread(double Median, double Min, double Max, int Runs)
{
    public static Spread Of(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) throw new ArgumentException("A spread needs at least one value.", nameof(values));
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        // An even count averages the middle two: 1, 2, 4, 9 gives 3.
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return new Spread(median, sorted[0], sorted[^1], sorted.Length);
    }
}
