using System.Diagnostics;
using Engine;
using Kestrel.Update;

/// <summary>
/// Times preparing the download list for a folder of files that are all up to date, with the hash cache knowing each:
/// the steps the updater runs (the cache read, the check of every entry, recording it, one save).
/// </summary>
internal static class DownloadListBench
{
    private const int Rounds = 5;
    private const int FileBytes = 16;

    /// <summary>The best of a few rounds, in seconds, for <paramref name="files"/> files under <paramref name="folder"/>.</summary>
    public static double Measure(string folder, int files)
    {
        var dlc = Directory.CreateDirectory(Path.Combine(folder, $"list-{files}")).FullName + "/";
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
        FileHashDic.Clear();
        foreach (var entry in entries) FileHashDic.Update(entry.name, entry.hash, save: false);
        FileHashDic.Save();

        var best = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            var changed = Prepare(dlc, entries);
            best = Math.Min(best, watch.Elapsed.TotalSeconds);
            if (changed != 0) throw new InvalidOperationException($"{changed} of {files} unchanged files were listed for download.");
        }
        Directory.Delete(dlc, recursive: true);
        return best;
    }

    // The updater's preparation of the download list, for files that need no download.
    private static int Prepare(string dlc, List<VFile> entries)
    {
        FileHashDic.Init();
        var changed = 0;
        foreach (var entry in entries)
        {
            if (Versions.IsNew(dlc + entry.name, entry.len, entry.hash)) changed++;
            else FileHashDic.Update(entry.name, entry.hash, false);
        }
        FileHashDic.Save();
        return changed;
    }
}
