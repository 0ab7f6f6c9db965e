using System.Globalization;

namespace Testing.Xunit;

/// <summary>
/// The order the suites run in, read from <see cref="Variable"/>: unset for the runner's own order, "random" for a
/// shuffle with a new seed, "random:SEED" to replay one. The seed is announced so that a failing order can be replayed.
/// </summary>
public static class TestOrder
{
    public const string Variable = "KESTREL_TEST_ORDER";

    private const string Random = "random";

    private static readonly Lazy<int?> ChosenSeed = new(ReadSeed);

    /// <summary>The seed of this run's shuffle, or null when the runner's own order applies.</summary>
    public static int? Seed => ChosenSeed.Value;

    /// <summary>The items in a shuffled order that depends only on the seed and the items' keys.</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key, int seed)
    {
        // Sorted first, so the shuffle does not depend on the order discovery happened to give.
        var list = items.OrderBy(key, StringComparer.Ordinal).ToList();
        var random = new System.Random(seed);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    private static int? ReadSeed()
    {
        var value = Environment.GetEnvironmentVariable(Variable)?.Trim();
        if (string.IsNullOrEmpty(value)) return null;
        int seed;
        if (value.Equals(Random, StringComparison.OrdinalIgnoreCase)) seed = System.Random.Shared.Next();
        else if (value.StartsWith(Random + ":", StringComparison.OrdinalIgnoreCase)
                 && int.TryParse(value.AsSpan(Random.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)) { }
        else throw new InvalidOperationException($"{Variable} is \"{value}\"; expected \"random\" or \"random:SEED\".");
        // dotnet test shows it from normal verbosity on (--logger "console;verbosity=normal").
        Console.Error.WriteLine($"{Variable}=random:{seed}");
        return seed;
    }
}
