using System.Diagnostics;
using System.Reflection;

namespace Bench.Harness;

/// <summary>Starts the bench program again for one side of one case and reads back what that run recorded.</summary>
internal static class SideProcess
{
    public const string Flag = "--side-run";
    private const int ErrorLinesKept = 30;

    /// <summary>
    /// In a side's process: runs the side the arguments name (the case, the side, the result file and, when the case
    /// prepares one, its folder), writes its figures and returns true.
    /// </summary>
    public static bool TryRunSide(string[] args, IReadOnlyList<BenchCase> cases)
    {
        if (args.Length is not (4 or 5) || args[0] != Flag) return false;
        var (caseName, sideName, resultPath) = (args[1], args[2], args[3]);
        var side = cases.FirstOrDefault(c => c.Name == caseName)?.Sides.FirstOrDefault(s => s.Name == sideName)
            ?? throw new ArgumentException($"No side '{sideName}' in a case '{caseName}'.");
        var run = new SideRun(args.Length == 5 ? args[4] : null);
        side.Run(run);
        run.WriteTo(resultPath);
        return true;
    }

    public static IReadOnlyList<(Metric Metric, double Value)> Run(string caseName, string sideName, string? preparedFolder)
    {
        var resultPath = Path.GetTempFileName();
        try
        {
            var start = SelfStart();
            foreach (var argument in new[] { Flag, caseName, sideName, resultPath }) start.ArgumentList.Add(argument);
            if (preparedFolder is not null) start.ArgumentList.Add(preparedFolder);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            var errors = new Queue<string>();
            using var process = new Process { StartInfo = start };
            // What the side prints (a player's log, say) is drained and dropped; the tail of its errors explains a failure.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (errors)
                {
                    errors.Enqueue(e.Data);
                    if (errors.Count > ErrorLinesKept) errors.Dequeue();
                }
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                lock (errors)
                    throw new InvalidOperationException($"The run of {sideName} in '{caseName}' exited with {process.ExitCode}:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
            }
            return SideRun.ReadFrom(resultPath);
        }
        finally
        {
            File.Delete(resultPath);
        }
    }

    // The same program as this one: its apphost, or the dotnet host with the entry assembly.
    private static ProcessStartInfo SelfStart()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("The bench cannot tell its own executable.");
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(Assembly.GetEntryAssembly()?.Location ?? throw new InvalidOperationException("The bench has no entry assembly."));
        return start;
    }
}
