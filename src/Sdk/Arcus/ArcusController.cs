namespace Sdk.Arcus;

/// <summary>The AR session's start and pause reports. Callbacks run on the main thread, in the frame the session
/// starts (its AR camera's first update) or pauses.</summary>
public sealed class ArcusController
{
    private readonly CallbackSet<Action> _started = new();
    private readonly CallbackSet<Action<bool>> _paused = new();

    internal ArcusController()
    {
    }

    /// <summary>The controller of the running runtime; see <see cref="ArcusRuntime.Initialize"/>.</summary>
    public static ArcusController Instance => ArcusRuntime.Require().Controller;

    public bool HasStarted { get; private set; }

    public bool IsPaused { get; private set; }

    public void RegisterStartedCallback(Action callback) => _started.Add(callback);

    public void UnregisterStartedCallback(Action callback) => _started.Remove(callback);

    /// <summary>Registers a callback told true when the session pauses and false when it resumes.</summary>
    public void RegisterPausedCallback(Action<bool> callback) => _paused.Add(callback);

    public void UnregisterPausedCallback(Action<bool> callback) => _paused.Remove(callback);

    internal void ReportStarted()
    {
        HasStarted = true;
        IsPaused = false;
        _started.Raise(callback => callback());
    }

    internal void ReportPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        _paused.Raise(callback => callback(paused));
    }
}
