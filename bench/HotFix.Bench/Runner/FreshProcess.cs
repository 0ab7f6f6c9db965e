using System.Diagnostics;
using System.Globalization;

namespace HotFix.Bench.Runner;

/// <summary>Runs one side of a comparison in a new process of this bench and reads the figures it reports.</summary>
internal static class FreshProcess
{
    /// <summary>The line a side prints its figures on: the prefix, then name=seconds pairs.</summary>
    public const string ResultPrefix = "result";

    /// <summary>The figures (name to seconds) the bench reports when started with <paramref name="arguments"/>.</summary>
    public static IReadOnlyDictionary<string, double> Measure(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet HotFix.Bench.dll" the process is the host, which needs the assembly first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(FreshProcess).Assembly.Location);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(ResultPrefix + " ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
            throw new InvalidOperationException(
                $"The side {string.Join(' ', start.ArgumentList)} failed (exit {process.ExitCode}):\n{output}\n{errors.Result}");
        return line[ResultPrefix.Length..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => double.Parse(pair[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Prints the figures of this side for the runner.</summary>
    public static void Report(params (string Name, double Seconds)[] figures) =>
        Console.WriteLine(ResultPrefix + string.Concat(figures.Select(f => string.Create(CultureInfo.InvariantCulture, $" {f.Name}={f.Seconds:R}"))));
}
