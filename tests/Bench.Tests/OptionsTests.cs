/*
 * Checks how the benchmark's command line becomes options: rounds, case filters and the errors for
 * bad input.
 */
using Bench.Harness;

namespace Bench.Tests;

public class OptionsTests
{
    [Fact]
    public void Rounds_and_case_filters_are_read_and_the_filters_match_parts_of_names()
    {
        // Filters ignore letter case and one match is enough: "kib" finds "50 KiB", while "1 GiB"
        // contains neither filter.
        var options = BenchOptions.Parse(["--rounds", "5", "--case", "kib", "--case", "idle"], BenchRunner.DefaultRounds);
        Assert.Equal(5, options.Rounds);
        Assert.True(options.Includes(new BenchCase("2,000 x 50 KiB")));
        Assert.True(options.Includes(new BenchCase("idle player")));
        Assert.False(options.Includes(new BenchCase("one 1 GiB file")));
        Assert.True(BenchOptions.Parse([], 7) is { Rounds: 7, CaseFilters.Count: 0 });
    }

    /// <summary>
    /// The first argument is the option at fault in each row, so the message must contain it.
    /// </summary>
    [Theory]
    [InlineData("--rounds", "0")]
    [InlineData("--rounds", "three")]
    [InlineData("--rounds")]
    [InlineData("--fast", "1")]
    [InlineData("--help")]
    public void Bad_options_are_refused_with_the_option_named(params string[] args) =>
        Assert.Contains(args[0], Assert.Throws<ArgumentException>(() => BenchOptions.Parse(args, BenchRunner.DefaultRounds)).Message, StringComparison.Ordinal);
}
