using System.Globalization;

namespace Fuzz.Tests.Harness;

/// <summary>
/// The seed and length of a fuzzing run. By default a short run of the suite: a fixed seed and a fixed number of
/// inputs per reader, with a time guard. <c>KESTREL_FUZZ_SECONDS=N</c> runs each reader for N seconds instead, and
/// <c>KESTREL_FUZZ_SEED=N</c> picks other inputs (docs/fuzzing.md).
/// </summary>
public sealed record FuzzBudget(int Seed, int Inputs, TimeSpan Time)
{
    public const int SuiteSeed = 20261226;

    /// <summary>Inputs per reader in the suite: enough to pass every kind of mutation over every corpus file many times.</summary>
    public const int SuiteInputs = 1500;

    /// <summary>What a reader's part of the suite may take at most, on a slow machine too.</summary>
    public static readonly TimeSpan SuiteTime = TimeSpan.FromSeconds(5);

    public static FuzzBudget FromEnvironment()
    {
        var seed = Number("KESTREL_FUZZ_SEED") ?? SuiteSeed;
        return Number("KESTREL_FUZZ_SECONDS") is { } seconds
            ? new FuzzBudget(seed, int.MaxValue, TimeSpan.FromSeconds(seconds))
            : new FuzzBudget(seed, SuiteInputs, SuiteTime);
    }

    private static int? Number(string variable)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(text)) return null;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ArgumentException($"{variable} must be a whole number, not '{text}'.");
    }
}
