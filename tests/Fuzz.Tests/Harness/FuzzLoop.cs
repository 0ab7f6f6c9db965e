using System.Diagnostics;
using System.Text;

namespace Fuzz.Tests.Harness;

/// <summary>
/// Runs a reader over its corpus and then over mutated inputs. The reader's test wraps it so that its own format
/// errors are the expected outcome; anything else that escapes, an input that allocates more than
/// <see cref="MaxAllocatedBytes"/> or takes longer than <see cref="MaxInputTime"/>, is a finding: the input is saved
/// and the test fails naming it.
/// </summary>
public static class FuzzLoop
{
    /// <summary>What one input of a few kilobytes may cost in managed memory; the claims inside it are not a licence.</summary>
    public const long MaxAllocatedBytes = 64L * 1024 * 1024;

    /// <summary>What one input may take; the readers answer a small file in milliseconds.</summary>
    public static readonly TimeSpan MaxInputTime = TimeSpan.FromSeconds(2);

    /// <summary>Where findings are saved, beside the test assembly.</summary>
    public static string FindingsFolder => Path.Combine(AppContext.BaseDirectory, "fuzz-findings");

    public static void Run(string corpusName, Action<byte[]> read, IReadOnlyList<byte[]>? tokens = null, FuzzBudget? budget = null)
    {
        budget ??= FuzzBudget.FromEnvironment();
        var corpus = Corpus(corpusName);
        foreach (var (name, bytes) in corpus) Try(corpusName, name, bytes, read);
        var mutator = new Mutator(budget.Seed, [.. corpus.Select(c => c.Bytes)], tokens ?? []);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < budget.Inputs && watch.Elapsed < budget.Time; i++)
            Try(corpusName, $"input {i} of seed {budget.Seed}", mutator.Next(), read);
    }

    /// <summary>Texts as the tokens a mutation puts in.</summary>
    public static IReadOnlyList<byte[]> Tokens(params string[] texts) => [.. texts.Select(Encoding.UTF8.GetBytes)];

    private static List<(string Name, byte[] Bytes)> Corpus(string corpusName)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Corpus", corpusName);
        var files = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new InvalidOperationException($"The corpus {folder} is empty.");
        return [.. files.Select(f => (Path.GetFileName(f), File.ReadAllBytes(f)))];
    }

    private static void Try(string corpusName, string inputName, byte[] input, Action<byte[]> read)
    {
        var allocatedBefore = GC.GetTotalAllocatedBytes();
        var watch = Stopwatch.StartNew();
        string? problem = null;
        try
        {
            read(input);
        }
#pragma warning disable CA1031 // Whatever escapes the reader is what the loop looks for.
        catch (Exception exception)
#pragma warning restore CA1031
        {
            problem = $"{exception.GetType().FullName} escaped: {exception}";
        }
        var allocated = GC.GetTotalAllocatedBytes() - allocatedBefore;
        if (problem is null && allocated > MaxAllocatedBytes) problem = $"it allocated {allocated} bytes";
        if (problem is null && watch.Elapsed > MaxInputTime) problem = $"it took {watch.Elapsed.TotalSeconds:f1} s";
        if (problem is null) return;
        Directory.CreateDirectory(FindingsFolder);
        var saved = Path.Combine(FindingsFolder, $"{corpusName}-{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(input))[..16]}.bin");
        File.WriteAllBytes(saved, input);
        Assert.Fail($"Reading {corpusName} {inputName} ({input.Length} bytes, saved as {saved}): {problem}");
    }
}
