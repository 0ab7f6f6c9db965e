/*
 * Turns the arguments into a round count and name filters, which BenchRunner.Compare uses to
 * select cases. Parse throws ArgumentException on the first bad argument.
 */
using System.Globalization;

namespace Bench.Harness;

/// <summary>The parent's command line: <c>--rounds N</c> and any number of <c>--case TEXT</c> filters.</summary>
public sealed record BenchOptions(int Rounds, IReadOnlyList<string> CaseFilters)
{
    public const int MinimumRounds = 1;

    public static BenchOptions Parse(IReadOnlyList<string> args, int defaultRounds)
    {
        var rounds = defaultRounds;
        var filters = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // Checked before the value is read, so an unknown last argument is reported as unknown
            // and not as lacking a value.
            if (args[i] is not ("--rounds" or "--case"))
                throw new ArgumentException($"Unknown option '{args[i]}'; the options are --rounds N and --case TEXT.");
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--rounds":
                    // NumberStyles.None admits digits only: "+3", " 3" and "-1" fail, as does a
                    // number too large for an int. A repeated --rounds replaces the earlier one,
                    // while --case adds up.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out rounds) || rounds < MinimumRounds)
                        throw new ArgumentException($"--rounds takes a whole number of at least {MinimumRounds}, not '{value}'.");
                    break;
                case "--case":
                    filters.Add(value);
                    break;
            }
            // Steps over the value just used.
            i++;
        }
        return new BenchOptions(rounds, filters);
    }

    /// <summary>Whether the case runs: no filter given, or its name contains one of them.</summary>
    public bool Includes(BenchCase benchCase) =>
        CaseFilters.Count == 0 || CaseFilters.Any(f => benchCase.Name.Contains(f, StringComparison.OrdinalIgnoreCase));
}
