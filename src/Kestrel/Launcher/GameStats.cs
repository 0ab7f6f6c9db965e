using Engine;

namespace Kestrel.Launcher;

/// <summary>
/// Counts the engine's fixed-rate steps: those of the running one-second window (<see cref="FPS"/>) and all since
/// start (<see cref="TotalFrames"/>). The counts are static; the persistent component only feeds them. Main thread only.
/// </summary>
public sealed class GameStats : Behaviour
{
    /// <summary>Name of the persistent object that carries the component.</summary>
    public const string ObjectName = "GameStats";

    private const float WindowSeconds = 1f;

    /// <summary>A diagnostic switch for the game's own use.</summary>
    public static bool Debug;

    private static int _frames;
    private static float _timer = WindowSeconds;
    private static long _totalFrames;

    /// <summary>Steps counted so far in the running window; back to 0 when a window ends.</summary>
    public static float FPS => _frames;

    /// <summary>Steps counted since start.</summary>
    public static long TotalFrames => _totalFrames;

    /// <summary>Creates the persistent "GameStats" object unless one exists; it survives scene loads.</summary>
    public static void Initialize()
    {
        if (SceneObject.Find(ObjectName) is not null) return;
        var stats = new SceneObject(ObjectName);
        stats.AddComponent<GameStats>();
        DontDestroyOnLoad(stats);
    }

    /// <summary>Back to the counts of a fresh start, for tests.</summary>
    internal static void ResetCounts()
    {
        _frames = 0;
        _timer = WindowSeconds;
        _totalFrames = 0;
    }

    private void FixedUpdate()
    {
        _frames += 1;
        _totalFrames += 1;
        _timer -= Time.FixedDeltaTime;
        if (_timer <= 0)
        {
            _frames = 0;
            _timer = WindowSeconds;
        }
    }
}
