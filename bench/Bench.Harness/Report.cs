/*
 * Prints benchmark results to the console as one table per case, a list of further bars and a
 * closing tally. Print walks the cases and their metrics, takes the figures from BenchResults, and
 * gets each ratio from RatioOf twice over, as a number to judge and as text to show. Both sections
 * add to the same two counters, so the last line covers ratio goals and bar goals together.
 * Figures are formatted in the invariant culture, so the decimal separator does not vary with the
 * machine.
 */
using System.Globalization;
using System.Text;

namespace Bench.Harness;

/// <summary>The printed tables: per case, each metric's median and range for every side, the ratio and its goal; then the other bars.</summary>
internal static class Report
{
    /// <summary>
    /// These widths are minimums in characters, not limits: Pad lets longer text push the rest of
    /// its row to the right.
    /// </summary>
    private const int MetricWidth = 16;
    private const int UnitWidth = 6;
    private const int SideWidth = 24;
    private const int RatioWidth = 7;
    private const int GoalWidth = 12;

    public static void Print(IReadOnlyList<BenchCase> cases, IReadOnlyList<Bar> bars, BenchResults results)
    {
        var passed = 0;
        var judged = 0;
        foreach (var benchCase in cases)
        {
            Console.WriteLine();
            Console.WriteLine($"== {benchCase.Name}: median (min-max) of each side; {RatioKind(benchCase)}, {Ratio(benchCase)}");
            // A ratio with its range, such as "1.23 (1.10-1.40)", takes 16 characters and would
            // overflow the narrow column, so it gets a side's width. Header and rows must share
            // this value to line up.
            var ratioWidth = benchCase.RatiosByRound ? SideWidth : RatioWidth;
            var header = new StringBuilder().Append(Pad("metric", MetricWidth)).Append(Pad("unit", UnitWidth));
            foreach (var side in benchCase.Sides) header.Append(Pad(side.Name, SideWidth));
            // A case with one side has nothing to divide by, so its table ends after the side's
            // column.
            if (benchCase.Sides.Count >= 2) header.Append(Pad("ratio", ratioWidth)).Append(Pad("goal", GoalWidth));
            Console.WriteLine(header.ToString().TrimEnd());
            foreach (var metric in results.MetricsOf(benchCase.Name))
            {
                var line = new StringBuilder().Append(Pad(metric.Name, MetricWidth)).Append(Pad(metric.Unit, UnitWidth));
                // A side without figures for this metric still fills its cell, with "-", which
                // keeps the later columns in place.
                foreach (var side in benchCase.Sides)
                    line.Append(Pad(results.Of(benchCase.Name, side.Name, metric) is { } spread ? $"{Number(spread.Median)} ({Number(spread.Min)}-{Number(spread.Max)})" : "-", SideWidth));
                if (benchCase.Sides.Count >= 2)
                {
                    var (ratio, ratioText) = RatioOf(benchCase, metric, results);
                    line.Append(Pad(ratioText, ratioWidth));
                    if (benchCase.RatioGoal(metric) is { } goal)
                    {
                        // A ratio goal counts as judged even where the ratio is printed as "-"; a
                        // metric without a goal leaves both counters alone.
                        judged++;
                        if (goal.Passes(ratio)) passed++;
                        line.Append(Pad(goal.ToString(), GoalWidth)).Append(Verdict(goal, ratio));
                    }
                }
                Console.WriteLine(line.ToString().TrimEnd());
            }
        }
        // The check also protects Max below, which throws on an empty list.
        if (bars.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("== other bars (medians)");
            var width = bars.Max(b => b.Label.Length) + 2;
            foreach (var bar in bars)
            {
                var value = bar.ValueIn(results);
                // NaN means there is no figure to judge, so the bar is listed but left out of the
                // tally.
                if (double.IsNaN(value))
                {
                    Console.WriteLine($"{Pad(bar.Label, width)}not run");
                    continue;
                }
                // TrimEnd drops the space left behind when the bar has no unit.
                var figure = Pad(bar.Label, width) + Pad($"{Number(value)} {bar.Unit}".TrimEnd(), SideWidth);
                if (bar.Goal is not { } goal)
                {
                    Console.WriteLine(figure + "no goal");
                    continue;
                }
                judged++;
                if (goal.Passes(value)) passed++;
                Console.WriteLine($"{figure}{Pad(goal.ToString(), GoalWidth)}{Verdict(goal, value)}");
            }
        }
        Console.WriteLine();
        Console.WriteLine($"{passed} of {judged} bars met");
    }

    // The ratio the goal is judged on, and how it is printed: with its range when taken round by round.
    private static (double Ratio, string Text) RatioOf(BenchCase benchCase, Metric metric, BenchResults results)
    {
        // Only the first two sides enter the ratio, first over second, so medians of 3 and 2 give
        // 1.50. Further sides get a column but no ratio.
        var (first, second) = (benchCase.Sides[0].Name, benchCase.Sides[1].Name);
        if (benchCase.RatiosByRound)
        {
            // Sides that both recorded 0 (bytes allocated, say) have no ratio to show.
            return results.RatiosByRound((benchCase.Name, first), (benchCase.Name, second), metric) is { } spread && double.IsFinite(spread.Median)
                ? (spread.Median, $"{Fixed(spread.Median)} ({Fixed(spread.Min)}-{Fixed(spread.Max)})")
                : (double.NaN, "-");
        }
        // Division by a zero median gives infinity or NaN without throwing. The text becomes "-",
        // while the number goes to the goal as it is.
        var ratio = results.Median(benchCase.Name, first, metric) / results.Median(benchCase.Name, second, metric);
        return (ratio, double.IsFinite(ratio) ? Fixed(ratio) : "-");
    }

    /// <summary>
    /// The wording has to follow the branch RatioOf takes, since both depend on RatiosByRound.
    /// </summary>
    private static string RatioKind(BenchCase benchCase) =>
        benchCase.RatiosByRound ? "median (min-max) of the ratios round by round" : "ratio of the medians";

    private static string Fixed(double ratio) => ratio.ToString("F2", CultureInfo.InvariantCulture);

    private static string Ratio(BenchCase benchCase) =>
        benchCase.Sides.Count >= 2 ? $"{benchCase.Sides[0].Name} / {benchCase.Sides[1].Name}" : "none (one side)";

    private static string Verdict(Goal goal, double value) => goal.Passes(value) ? "pass" : "FAIL";

    /// <summary>
    /// Text that fills its column still gets one space, so neighbouring cells never run together:
    /// at width 6, "ns" becomes 6 characters and a 6-character unit becomes 7.
    /// </summary>
    private static string Pad(string text, int width) => text.Length >= width ? text + " " : text.PadRight(width);

    // Three significant figures or so, whatever the size.
    private static string Number(double value) => Math.Abs(value) switch
    {
        >= 100 => value.ToString("F0", CultureInfo.InvariantCulture),
        >= 10 => value.ToString("F1", CultureInfo.InvariantCulture),
        >= 1 => value.ToString("F2", CultureInfo.InvariantCulture),
        _ => value.ToString("F3", CultureInfo.InvariantCulture),
    };
}
