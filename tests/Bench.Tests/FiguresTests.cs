using Bench.Harness;

namespace Bench.Tests;

/// <summary>The figures the report prints: medians and ranges, and the goals judged on them.</summary>
public class FiguresTests
{
    [Theory]
    [InlineData(new[] { 5.0 }, 5.0, 5.0, 5.0)]
    [InlineData(new[] { 9.0, 1.0, 4.0 }, 4.0, 1.0, 9.0)]
    [InlineData(new[] { 8.0, 2.0, 4.0, 100.0 }, 6.0, 2.0, 100.0)]
    public void Spread_is_the_median_and_the_range_of_the_runs(double[] runs, double median, double min, double max) =>
        Assert.Equal(new Spread(median, min, max, runs.Length), Spread.Of(runs));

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

    [Fact]
    public void A_bar_across_cases_is_missing_until_both_cases_ran()
    {
        var results = new BenchResults();
        var throughput = new Metric("throughput", "MB/s");
        var bar = Bar.Ratio("full / empty", ("full", "a"), ("empty", "a"), throughput, Goal.AtLeast(0.9));
        results.Add("full", "a", throughput, 90);
        Assert.True(double.IsNaN(bar.ValueIn(results)));
        results.Add("empty", "a", throughput, 100);
        results.Add("empty", "a", throughput, 120);
        results.Add("empty", "a", throughput, 80);
        Assert.Equal(0.9, bar.ValueIn(results), 6);
    }
}
