/*
 * Turns a set's list into a curl config file, runs curl on it through the harness, and derives
 * throughput from the time that call returns. The length check comes after the recording, so it
 * adds nothing to the time, and it throws if a file is missing or has the wrong length. The run
 * folder is deleted either way.
 */
using System.Diagnostics;
using Bench.Harness;

namespace Update.Bench;

/// <summary>The peer: curl fetching the same file set from the same nginx, three transfers at a time, to disk.</summary>
internal static class CurlSide
{
    public const string Name = "curl";
    private const int Parallel = 3;

    public static BenchSide For(FileSet set) => new(Name, run => Run(run, set));

    private static void Run(SideRun run, FileSet set)
    {
        var folder = BenchFolder.FromEnvironment();
        var runFolder = folder.NewRunFolder();
        try
        {
            var output = Directory.CreateDirectory(Path.Combine(runFolder, "res")).FullName;
            var files = set.ReadList(folder);
            var config = Path.Combine(runFolder, "curl.config");
            // Curl pairs each url with an output in order, so a set of 200 files gives 400 lines.
            File.WriteAllLines(config, files.SelectMany(f => new[] { $"url = \"{folder.UrlOf(set, f.Name)}\"", $"output = \"{Path.Combine(output, f.Name)}\"" }));
            var start = new ProcessStartInfo("curl", ["--silent", "--show-error", "--fail", "--parallel", "--parallel-max", $"{Parallel}", "--config", config]);
            var elapsed = run.MeasureProgram(start);
            run.Record(UpdateMetrics.Throughput, set.TotalBytes / elapsed.TotalSeconds / UpdateMetrics.BytesPerMegabyte);
            DownloadedFiles.Check(output, files);
        }
        finally
        {
            Directory.Delete(runFolder, recursive: true);
        }
    }
}
