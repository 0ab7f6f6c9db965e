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

    /// <summary>
    /// Runs paced frames, as the player's main loop does, until <paramref name="done"/> holds after one; it returns
    /// at the end of that frame, without waiting for the next.
    /// </summary>
    public void RunFramesUntil(Func<bool> done, FrameTimes frames)
    {
        while (true)
        {
            frames.FrameStart();
            _loop.Step();
            if (done()) break;
            _pacer.WaitForNextFrame();
        }
        frames.FrameStart();
    }

    /// <summary>The text at <paramref name="url"/>, fetched through the engine's web request over paced frames.</summary>
    public string FetchText(string url)
    {
        using var request = WebRequest.Get(url);
        request.SendWebRequest();
        RunFramesUntil(() => request.IsDone, new FrameTimes());
        return request.Result == WebRequestResult.Success ? request.DownloadHandler!.Text! : throw new InvalidOperationException($"{url}: {request.Error}");
    }

    public void Dispose()
    {
        _loop.Shutdown();
        EngineLog.RemoveDefaultSinks();
        Preferences.Close();
    }
}
