using Bench.Harness;
using Engine;
using Kestrel.Update;

namespace Update.Bench;

/// <summary>
/// What the player sets up before its update runs, in a side's process: the application's data folder, the log
/// sinks, the frame loop at 60 frames a second and the update object's <see cref="Downloader"/>.
/// </summary>
internal sealed class BenchPlayer : IDisposable
{
    public const int TargetFrameRate = 60;

    private readonly EngineLoop _loop;
    private readonly FramePacer _pacer = new(TargetFrameRate);

    public BenchPlayer(string persistentDataPath)
    {
        Application.Initialize(new ApplicationOptions { PersistentDataPath = persistentDataPath, ProductName = "Kestrel" });
        Application.TargetFrameRate = TargetFrameRate;
        EngineLog.UseDefaultSinks();
        _loop = new EngineLoop(new SystemClock());
        Downloader = new SceneObject("update").AddComponent<Downloader>();
        FileHashDic.Init();
    }

    public Downloader Downloader { get; }

    /// <summary>Runs paced frames, as the player's main loop does, until <paramref name="done"/> holds after one.</summary>
    public void RunFramesUntil(Func<bool> done, FrameTimes frames)
    {
        do
        {
            frames.FrameStart();
            _loop.Step();
            _pacer.WaitForNextFrame();
        }
        while (!done());
        frames.FrameStart();
    }

    public void Dispose()
    {
        _loop.Shutdown();
        EngineLog.RemoveDefaultSinks();
        Preferences.Close();
    }
}
