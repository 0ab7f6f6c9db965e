using Bench.Harness;
using Testing;
using Update.Bench;

// The player's download against curl from the same nginx on loopback, both three transfers at a time and to disk,
// each run a cold process; the player's frames while it downloads, with and without a full hash cache; the memory
// one huge download takes above the idle player; and how preparing the download list grows with the files.
const long Mebibyte = 1024 * 1024;
const int CachedEntries = 80_000;
const int SmallList = 20_000;
const int LargeList = 80_000;

var many = new FileSet("many", 200, 5 * Mebibyte);
var huge = new FileSet("huge", 1, 1024 * Mebibyte);
var small = new FileSet("small", 2_000, 50 * 1024);
var cachedName = $"{many.Label}, {CachedEntries:N0} cached";
var listName = $"download list, {LargeList:N0} vs {SmallList:N0}";

var plan = new (BenchCase Case, FileSet? Files)[]
{
    (new BenchCase(many.Label, DownloaderSide.For(many), CurlSide.For(many))
        .WithRatioGoal(UpdateMetrics.Throughput, Goal.AtLeast(0.9)).WithRatioGoal(Metric.CpuTime, Goal.AtMost(1.5)), many),
    (new BenchCase(huge.Label, DownloaderSide.For(huge), CurlSide.For(huge))
        .WithRatioGoal(UpdateMetrics.Throughput, Goal.AtLeast(0.9)).WithRatioGoal(Metric.CpuTime, Goal.AtMost(1.5)), huge),
    (new BenchCase(small.Label, DownloaderSide.For(small), CurlSide.For(small))
        .WithRatioGoal(UpdateMetrics.Throughput, Goal.AtLeast(0.8)).WithRatioGoal(Metric.CpuTime, Goal.AtMost(3)), small),
    (new BenchCase(cachedName, DownloaderSide.For(many, cached: true)), many),
    (new BenchCase(IdlePlayerSide.Name, IdlePlayerSide.Create()), null),
    (new BenchCase(listName, DownloadListSide.For(LargeList), DownloadListSide.For(SmallList))
        .WithRatioGoal(UpdateMetrics.PrepareTime, Goal.AtMost(5)), null),
};
var cases = plan.Select(p => p.Case).ToList();
if (BenchRunner.RunsSide(args, cases)) return;

Bar[] bars =
[
    Bar.Median($"frame p99 with {CachedEntries:N0} cached", cachedName, DownloaderSide.Name, Metric.FrameP99, Goal.Below(20)),
    Bar.Ratio($"throughput with {CachedEntries:N0} cached / empty cache", (cachedName, DownloaderSide.Name), (many.Label, DownloaderSide.Name),
        UpdateMetrics.Throughput, Goal.Within(0.9, 1.1)),
    Bar.Difference($"peak RSS, {huge.Label} above the idle player", (huge.Label, DownloaderSide.Name), (IdlePlayerSide.Name, IdlePlayerSide.Name),
        Metric.PeakMemory, Goal.AtMost(64)),
];

var options = BenchOptions.Parse(args, BenchRunner.DefaultRounds);
var folder = BenchFolder.Create();
try
{
    using var nginx = new Nginx(folder.Content);
    folder.Publish(nginx.Address);
    var selected = plan.Where(p => options.Includes(p.Case)).ToList();
    foreach (var set in selected.Select(p => p.Files).OfType<FileSet>().Distinct())
    {
        Console.WriteLine($"writing {set.Label}...");
        set.Write(folder);
    }
    if (selected.Any(p => p.Case.Name == cachedName))
    {
        Console.WriteLine($"filling a hash cache with {CachedEntries:N0} entries...");
        HashCache.Prepare(folder.CachedPreferences, CachedEntries);
    }
    BenchRunner.Compare(options, cases, bars);
}
finally
{
    Directory.Delete(folder.Root, recursive: true);
}
