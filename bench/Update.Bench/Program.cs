using System.Diagnostics;
using System.Security.Cryptography;
using Engine;
using Testing;
using Kestrel.Update;

// The downloader against curl on the same nginx, both three files at a time, the memory one large download takes,
// and how preparing the download list grows with the number of files. Figures are printed; nothing is asserted.
const int Files = 200;
const int SmallList = 20_000;
const int LargeList = 80_000;
const int FileBytes = 5 * 1024 * 1024;
const long LargeBytes = 1024L * 1024 * 1024;
const int TargetFrameRate = 60;
const int ThroughputRounds = 2;

var folder = Directory.CreateTempSubdirectory("kestrel-update-bench-").FullName;
try
{
    var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
    Console.WriteLine($"writing {Files} files of {FileBytes >> 20} MiB and one of {LargeBytes >> 30} GiB...");
    var hashes = new string[Files];
    var block = RandomNumberGenerator.GetBytes(FileBytes);
    for (var i = 0; i < Files; i++)
    {
        block[0] = (byte)i;
        block[1] = (byte)(i >> 8);
        File.WriteAllBytes(Path.Combine(content, $"b{i}.engine3d"), block);
        hashes[i] = Utility.GetCRC32Hash(block);
    }
    WriteLarge(Path.Combine(content, "large.engine3d"));
    var largeHash = Utility.GetCRC32HashOfFile(Path.Combine(content, "large.engine3d"));

    using var nginx = new Nginx(content);
    Preferences.Open(Path.Combine(folder, "prefs.db"));

    // The large download runs first, while the process holds nothing else, so its baseline is a quiet one.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var baseline = Process.GetCurrentProcess().WorkingSet64;
    var (_, _, peak) = RunDownloader(nginx, Directory.CreateDirectory(Path.Combine(folder, "large")).FullName, [("large.engine3d", largeHash, LargeBytes)]);
    Console.WriteLine($"one {LargeBytes >> 30} GiB download: peak working set {(peak - baseline) / 1e6:F0} MB above the baseline (goal: within 64 MiB)");

    // Alternating rounds, best of each, so a burst of load on a shared machine does not pick the winner.
    var curlSeconds = double.MaxValue;
    var downloaderSeconds = double.MaxValue;
    var frameRate = 0.0;
    for (var round = 0; round < ThroughputRounds; round++)
    {
        curlSeconds = Math.Min(curlSeconds, Curl(nginx, Directory.CreateDirectory(Path.Combine(folder, $"curl{round}")).FullName));
        var (seconds, rate, _) = RunDownloader(nginx, Directory.CreateDirectory(Path.Combine(folder, $"dl{round}")).FullName,
            Enumerable.Range(0, Files).Select(i => ($"b{i}.engine3d", hashes[i], (long)FileBytes)).ToArray());
        if (seconds < downloaderSeconds) (downloaderSeconds, frameRate) = (seconds, rate);
    }
    var total = (double)Files * FileBytes;
    Console.WriteLine($"curl:       {total / curlSeconds / 1e6:F0} MB/s");
    Console.WriteLine($"downloader: {total / downloaderSeconds / 1e6:F0} MB/s at {frameRate:F0} frames/s (target {TargetFrameRate})");
    Console.WriteLine($"throughput ratio: {curlSeconds / downloaderSeconds:F2} of curl (goal: at least 0.8)");

    // A first, smaller run brings the code to its optimised form, so the two measured runs compare like with like.
    DownloadListBench.Measure(folder, SmallList / 4);
    var small = DownloadListBench.Measure(folder, SmallList);
    var large = DownloadListBench.Measure(folder, LargeList);
    Console.WriteLine($"download list, {SmallList:N0} unchanged files: {small * 1e3:F0} ms; {LargeList:N0}: {large * 1e3:F0} ms");
    Console.WriteLine($"list growth ratio: {large / small:F2} for {LargeList / SmallList}x the files (goal: near {LargeList / SmallList})");
    Preferences.Close();
}
finally
{
    Directory.Delete(folder, recursive: true);
}

static void WriteLarge(string path)
{
    using var file = File.Create(path);
    var chunk = RandomNumberGenerator.GetBytes(1 << 20);
    for (long written = 0; written < LargeBytes; written += chunk.Length) file.Write(chunk);
}

static double Curl(Nginx nginx, string output)
{
    var arguments = new List<string> { "-s", "--fail", "--parallel", "--parallel-max", "3" };
    for (var i = 0; i < Files; i++) arguments.AddRange(["-o", Path.Combine(output, $"b{i}.engine3d"), $"{nginx.Address}/DLC/b{i}.engine3d"]);
    var watch = Stopwatch.StartNew();
    using var curl = Process.Start(new ProcessStartInfo("curl", arguments))!;
    curl.WaitForExit();
    if (curl.ExitCode != 0) throw new InvalidOperationException($"curl failed with {curl.ExitCode}");
    return watch.Elapsed.TotalSeconds;
}

static (double Seconds, double FrameRate, long PeakWorkingSet) RunDownloader(Nginx nginx, string output, (string Name, string Hash, long Length)[] list)
{
    var loop = new EngineLoop(new SystemClock());
    var downloader = new SceneObject("update").AddComponent<Downloader>();
    foreach (var (name, hash, length) in list)
        downloader.AddDownload($"{nginx.Address}/DLC/{name}", name, Path.Combine(output, name), hash, length);
    var finished = false;
    downloader.onFinished = () => finished = true;
    downloader.StartDownload();
    var period = TimeSpan.FromSeconds(1.0 / TargetFrameRate);
    var watch = Stopwatch.StartNew();
    var frames = 0;
    long peak = 0;
    while (!finished)
    {
        var frameStart = watch.Elapsed;
        loop.Step();
        frames++;
        if (frames % 30 == 0) peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64);
        var left = period - (watch.Elapsed - frameStart);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }
    var seconds = watch.Elapsed.TotalSeconds;
    return (seconds, frames / seconds, peak);
}
