using System.Diagnostics;
using Bench.Harness;
using Engine;
using Kestrel.Update;

namespace Update.Bench;

/// <summary>
/// Preparing the download list for a folder of files that are all up to date, with the hash cache knowing each: the
/// steps the updater runs (the cache read, the check of every entry, recording it, one save).
/// </summary>
internal static class DownloadListSide
{
    private const int Repeats = 5;
    private const int FileBytes = 16;

    public static string NameFor(int files) => $"{files:N0} files";

    public static BenchSide For(int files) => new(NameFor(files), run => Run(run, files));

    private static void Run(SideRun run, int files)
    {
        var runFolder = BenchFolder.FromEnvironment().NewRunFolder();
        try
        {
            Application.Initialize(new ApplicationOptions { PersistentDataPath = runFolder });
            var dlc = Directory.CreateDirectory(Path.Combine(runFolder, "dlc")).FullName + "/";
            var entries = WriteFiles(dlc, files);
            FileHashDic.Clear();
            foreach (var entry in entries) FileHashDic.Update(entry.name, entry.hash, save: false);
            FileHashDic.Save();
            // The first pass brings the code to its optimised form; the median of the next ones is the figure.
            Prepare(dlc, entries);
            var times = new List<double>();
            for (var i = 0; i < Repeats; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Prepare(dlc, entries);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            run.Record(UpdateMetrics.PrepareTime, Spread.Of(times).Median);
            Preferences.Close();
        }
        finally
        {
            Directory.Delete(runFolder, recursive: true);
        }
    }

    private static List<VFile> WriteFiles(string dlc, int files)
    {
        var entries = new List<VFile>(files);
        var content = new byte[FileBytes];
        for (var i = 0; i < files; i++)
        {
            content[0] = (byte)i;
            content[1] = (byte)(i >> 8);
            content[2] = (byte)(i >> 16);
            var name = $"b{i}.engine3d";
            File.WriteAllBytes(dlc + name, content);
            entries.Add(new VFile { name = name, len = FileBytes, hash = Utility.GetCRC32Hash(content) });
        }
        return entries;
    }

    // The updater's preparation of the download list, for files that need no download.
    private static void Prepare(string dlc, List<VFile> entries)
    {
        FileHashDic.Init();
        var changed = 0;
        foreach (var entry in entries)
        {
            if (Versions.IsNew(dlc + entry.name, entry.len, entry.hash)) changed++;
            else FileHashDic.Update(entry.name, entry.hash, false);
        }
        FileHashDic.Save();
        if (changed != 0) throw new InvalidOperationException($"{changed} of {entries.Count} unchanged files were listed for download.");
    }
}
