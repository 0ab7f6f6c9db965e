using System.Diagnostics;
using Bench.Harness;
using Kestrel.Update;

namespace Update.Bench;

/// <summary>The player's download of a file set from a cold process: its downloader, stepped by paced frames, writing to disk.</summary>
internal static class DownloaderSide
{
    public const string Name = "downloader";

    /// <param name="cached">Whether the player starts with the parent's full hash cache in its preferences.</param>
    public static BenchSide For(FileSet set, bool cached = false) => new(Name, run => Run(run, set, cached));

    private static void Run(SideRun run, FileSet set, bool cached)
    {
        var folder = BenchFolder.FromEnvironment();
        var runFolder = folder.NewRunFolder();
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(runFolder, "data")).FullName;
            if (cached)
            {
                foreach (var file in Directory.GetFiles(Path.GetDirectoryName(folder.CachedPreferences)!))
                    File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
            }
            var output = Directory.CreateDirectory(Path.Combine(runFolder, "res")).FullName;
            using var player = new BenchPlayer(data);
            // The updater fetches its version file before it downloads; the set's list stands in for it.
            var files = FileSet.ParseList(player.FetchText(folder.UrlOf(set, FileSet.ListName)));
            var downloader = player.Downloader;
            foreach (var (name, hash, length) in files) downloader.AddDownload(folder.UrlOf(set, name), name, Path.Combine(output, name), hash, length);
            var finished = false;
            downloader.onFinished = () => finished = true;
            var frames = new FrameTimes();
            TimeSpan elapsed;
            using (run.Measure())
            {
                var start = Stopwatch.GetTimestamp();
                downloader.StartDownload();
                player.RunFramesUntil(() => finished, frames);
                elapsed = Stopwatch.GetElapsedTime(start);
            }
            run.Record(UpdateMetrics.Throughput, set.TotalBytes / elapsed.TotalSeconds / UpdateMetrics.BytesPerMegabyte);
            frames.RecordTo(run);
            DownloadedFiles.Check(output, files);
            foreach (var (name, hash, _) in files)
            {
                if (FileHashDic.GetState(name, hash) != 1) throw new InvalidOperationException($"The hash cache does not know {name} after its download.");
            }
        }
        finally
        {
            Directory.Delete(runFolder, recursive: true);
        }
    }
}
