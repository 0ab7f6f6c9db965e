using System.Diagnostics;
using System.Globalization;

namespace Bench.Harness;

/// <summary>
/// The bench program's two roles. Started with a side's arguments, it runs that side and exits; otherwise it runs
/// every case round by round, each side in a fresh process, rotating which side goes first, and prints the report.
/// The folders cases prepare are made before the first round and removed after the last.
/// </summary>
public static class BenchRunner
{
    public const int DefaultRounds = 3;

    /// <summary>True when this process is a side's run: the side ran and recorded its figures, and the program should end.</summary>
    public static bool RunsSide(string[] args, IReadOnlyList<BenchCase> cases) => SideProcess.TryRunSide(args, cases);

    /// <summary>Runs the cases the options select and prints the tables and the bars.</summary>
    public static void Compare(BenchOptions options, IReadOnlyList<BenchCase> cases, IReadOnlyList<Bar> bars)
    {
        ArgumentNullException.ThrowIfNull(options);
        var selected = cases.Where(options.Includes).ToList();
        if (selected.Count == 0) throw new ArgumentException($"No case matches {string.Join(", ", options.CaseFilters)}.");
        var results = new BenchResults();
        using var folders = PreparedFolders.For(selected);
        var started = Stopwatch.StartNew();
        Console.WriteLine($"{options.Rounds} rounds, each side in a fresh process, the first side rotating; {Environment.ProcessorCount} cores, load {LoadAverage()}");
        for (var round = 0; round < options.Rounds; round++)
        {
            foreach (var benchCase in selected)
            {
                var sides = benchCase.Sides;
                for (var i = 0; i < sides.Count; i++)
                {
                    var side = sides[(i + round) % sides.Count];
                    foreach (var (metric, value) in SideProcess.Run(benchCase.Name, side.Name, folders.Of(benchCase)))
                        results.Add(benchCase.Name, side.Name, metric, value, round);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  round {round + 1}/{options.Rounds}: {benchCase.Name} done ({started.Elapsed.TotalSeconds:F0} s)"));
            }
        }
        Console.WriteLine($"load at the end {LoadAverage()}");
        Report.Print(selected, bars, results);
    }

    // The 1, 5 and 15 minute load averages: other work on the machine shows in the spreads.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
