namespace HotFix.Bench.Runner;

/// <summary>
/// Sides of one comparison measured in rounds, each side of each round in a fresh process; the order of the sides
/// turns every round, so none always runs first (or last, after the others have warmed the machine).
/// </summary>
internal sealed class Comparison(string name, IReadOnlyList<string> sides, Func<string, IEnumerable<string>> arguments)
{
    private readonly Dictionary<string, List<IReadOnlyDictionary<string, double>>> _rounds =
        sides.ToDictionary(side => side, _ => new List<IReadOnlyDictionary<string, double>>());

    public void Run(int rounds)
    {
        for (var round = 0; round < rounds; round++)
        {
            var order = Enumerable.Range(0, sides.Count).Select(i => sides[(i + round) % sides.Count]);
            if (round % 2 == 1) order = order.Reverse();
            foreach (var side in order) _rounds[side].Add(FreshProcess.Measure(arguments(side)));
            Console.Error.Write($"\r{name}: round {round + 1} of {rounds}");
        }
        Console.Error.WriteLine();
    }

    /// <summary>A figure of one side over the rounds.</summary>
    public Spread Of(string side, string figure) => Of(side, round => round[figure]);

    /// <summary>A value computed from each round's figures of one side, over the rounds.</summary>
    public Spread Of(string side, Func<IReadOnlyDictionary<string, double>, double> value) =>
        Spread.Of(_rounds[side].Select(value));

    /// <summary>The figure of one side against its peer's, round by round (both ran in the same round).</summary>
    public Spread Ratio(string side, string peer, string figure) =>
        Spread.Of(_rounds[side].Zip(_rounds[peer], (s, p) => s[figure] / p[figure]));
}
