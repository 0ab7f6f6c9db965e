/*
 * Pins down the arithmetic behind the benchmark report on small hand-made figures. The theories
 * cover the spread of a set of runs and which side of a goal its bounds fall on. The facts fill a
 * BenchResults by case, side, metric and round, then read ratios back in two ways: median over
 * median across cases, and round by round within a case.
 */
using Bench.Harness;

namespace Bench.Tests;

/// <summary>The figures the report prints: medians and ranges, and the goals judged on them.</summary>
public class FiguresTests
{
    /// <summary>
    /// The runs come unsorted. With an even count the median is the mean of the middle two: 2, 4,
    /// 8, 100 gives (4 + 8) / 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 5.0, 5.0, 5.0)]
    [InlineData(new[] { 9.0, 1.0, 4.0 }, 4.0, 1.0, 9.0)]
    [InlineData(new[] { 8.0, 2.0, 4.0, 100.0 }, 6.0, 2.0, 100.0)]
    public void Spread_is_the_median_and_the_range_of_the_runs(double[] runs, double median, double min, double max) =>
        Assert.Equal(new Spread(median, min, max, runs.Length), Spread.Of(runs));

    /// <summary>
    /// NaN stands for a figure that is missing, and it must fail the goal rather than count as met.
    /// </summary>
    [Theory]
    [InlineData(0.9, true)]
    [InlineData(0.8999, false)]
    [InlineData(double.NaN, false)]
    public void At_least_includes_its_bound_and_never_passes_a_missing_figure(double value, bool passes) =>
        Assert.Equal(passes, Goal.AtLeast(0.9).Passes(value));

    [Theory]
    [InlineData(19.99, true)]
    [InlineData(20.0, false)]
    public void Below_excludes_its_bound(double value, bool passes) => Assert.Equal(passes, Goal.Below(20).Passes(value));

    [Theory]
    [InlineData(0.9, true)]
    [InlineData(1.1, true)]
    [InlineData(0.89, false)]
    [InlineData(1.11, false)]
    public void Within_holds_both_bounds(double value, bool passes) => Assert.Equal(passes, Goal.Within(0.9, 1.1).Passes(value));

    /// <summary>
    /// NaN, not an exception, marks the ratio while one case has no figures. The sides may have
    /// different numbers of rounds: 90 over the median of 100, 120 and 80 is 90 / 100 = 0.9.
    /// </summary>
    [Fact]
    public void A_bar_across_cases_is_missing_until_both_cases_ran()
    {
        var results = new BenchResults();
        var throughput = new Metric("throughput", "MB/s");
        var bar = Bar.Ratio("full / empty", ("full", "a"), ("empty", "a"), throughput, Goal.AtLeast(0.9));
        results.Add("full", "a", throughput, 90, round: 0);
        Assert.True(double.IsNaN(bar.ValueIn(results)));
        results.Add("empty", "a", throughput, 100, round: 0);
        results.Add("empty", "a", throughput, 120, round: 1);
        results.Add("empty", "a", throughput, 80, round: 2);
        Assert.Equal(0.9, bar.ValueIn(results), 6);
    }

    [Fact]
    public void Ratios_by_round_pair_the_figures_of_one_round_not_the_medians()
    {
        var results = new BenchResults();
        var time = new Metric("load", "ms");
        // Rounds 0-2; the peer also ran a round 3 the subject has no figure for, which pairs with nothing.
        foreach (var (round, subject, peer) in new[] { (0, 2.0, 1.0), (1, 4.0, 8.0), (2, 9.0, 3.0) })
        {
            results.Add("c", "subject", time, subject, round);
            results.Add("c", "peer", time, peer, round);
        }
        results.Add("c", "peer", time, 1000, round: 3);
        // Round by round: 2, 0.5 and 3; the medians (4 over 3, or 5.5 with round 3) would say otherwise.
        Assert.Equal(new Spread(2, 0.5, 3, 3), results.RatiosByRound(("c", "subject"), ("c", "peer"), time));
        // The bar takes the median of the round ratios, 2, and gives its value even without a
        // goal.
        Assert.Equal(2, Bar.RatioByRound("subject / peer", ("c", "subject"), ("c", "peer"), time, goal: null).ValueIn(results));
        // No figures at all on one side gives null, not an empty spread.
        Assert.Null(results.RatiosByRound(("c", "subject"), ("other", "peer"), time));

        // A second figure for round index 1 makes the pairing ambiguous, so it is refused; the
        // message counts rounds from one, hence "round 2".
        results.Add("c", "subject", time, 5, round: 1);
        var error = Assert.Throws<InvalidOperationException>(() => results.RatiosByRound(("c", "subject"), ("c", "peer"), time));
        Assert.Contains("more than once in round 2", error.Message, StringComparison.Ordinal);
    }
}
