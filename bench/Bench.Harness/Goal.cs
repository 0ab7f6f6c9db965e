/*
 * Pairs a pass test with the text that describes it; the factory methods build both from the same
 * bounds so that they agree.
 */
using System.Globalization;

namespace Bench.Harness;

/// <summary>The bar a figure must clear, printed beside it.</summary>
public sealed class Goal
{
    private readonly Func<double, bool> _passes;
    private readonly string _text;

    private Goal(Func<double, bool> passes, string text)
    {
        _passes = passes;
        _text = text;
    }

    public static Goal AtLeast(double bound) => new(v => v >= bound, $">= {Format(bound)}");

    public static Goal AtMost(double bound) => new(v => v <= bound, $"<= {Format(bound)}");

    public static Goal Below(double bound) => new(v => v < bound, $"< {Format(bound)}");

    public static Goal Within(double low, double high) => new(v => v >= low && v <= high, $"{Format(low)}..{Format(high)}");

    /// <summary>
    /// Results give NaN for a missing median, and that fails whatever the goal.
    /// </summary>
    public bool Passes(double value) => !double.IsNaN(value) && _passes(value);

    public override string ToString() => _text;

    /// <summary>
    /// Rounds the text to three decimals, 1.5 staying "1.5"; the test keeps the exact bound.
    /// </summary>
    private static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
