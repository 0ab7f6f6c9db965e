using Bench.Harness;

namespace Update.Bench;

/// <summary>The player set up as for a download but with nothing to fetch, for a few seconds of frames: the memory baseline.</summary>
internal static class IdlePlayerSide
{
    public const string Name = "idle player";
    private const int Frames = 3 * BenchPlayer.TargetFrameRate;

    public static BenchSide Create() => new(Name, Run);

    private static void Run(SideRun run)
    {
        var runFolder = BenchFolder.FromEnvironment().NewRunFolder();
        try
        {
            var frames = new FrameTimes();
            using (var player = new BenchPlayer(runFolder))
            using (run.Measure())
                player.RunFramesUntil(() => frames.Count >= Frames, frames);
            frames.RecordTo(run);
        }
        finally
        {
            Directory.Delete(runFolder, recursive: true);
        }
    }
}
