/*
 * Checks the fixed-step counter in GameStats: repeated initialisation leaves one persistent
 * object, FPS counts steps within a window, and stopped time adds none. LauncherBed clears the
 * counts when it is built, so the totals in each test start at zero.
 */
using Engine;
using Kestrel.Launcher;

namespace Kestrel.Tests.Launcher;

public sealed class GameStatsTests
{
    // Shorter than a fixed step, so each frame runs at most one.
    private const double ShortFrame = 0.005;

    [Fact]
    public void Initialize_creates_one_persistent_object()
    {
        using var bed = new LauncherBed();

        GameStats.Initialize();
        GameStats.Initialize();

        var stats = SceneObject.FindObjectsOfType<GameStats>();
        Assert.Single(stats);
        Assert.Equal(GameStats.ObjectName, stats[0].SceneObject.Name);
        Assert.Equal("DontDestroyOnLoad", stats[0].SceneObject.Scene.Name);
    }

    [Fact]
    public void Counts_fixed_steps_and_starts_a_new_window_after_the_51st()
    {
        using var bed = new LauncherBed();
        GameStats.Initialize();

        // FPS climbs to 50, falls to 0 on the 51st step, and reads 60 − 51 = 9 at step 60, while
        // TotalFrames runs on without a reset.
        RunUntilSteps(bed, 50);
        Assert.Equal(50f, GameStats.FPS);

        RunUntilSteps(bed, 51);
        Assert.Equal(0f, GameStats.FPS);

        RunUntilSteps(bed, 60);
        Assert.Equal(9f, GameStats.FPS);
        Assert.Equal(60, GameStats.TotalFrames);
    }

    [Fact]
    public void Paused_time_runs_no_steps()
    {
        using var bed = new LauncherBed();
        GameStats.Initialize();
        Time.TimeScale = 0;

        for (var i = 0; i < 100; i++) bed.Frame();

        Assert.Equal(0, GameStats.TotalFrames);
    }

    /// <summary>
    /// `steps` is an absolute total, not an increment. The closing assertion fails if a frame ran
    /// two steps and overshot it.
    /// </summary>
    private static void RunUntilSteps(LauncherBed bed, long steps)
    {
        while (GameStats.TotalFrames < steps) bed.Frame(ShortFrame);
        Assert.Equal(steps, GameStats.TotalFrames);
    }
}
