namespace Engine;

/// <summary>Work that finishes over several frames; a coroutine can yield it to wait for its end.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; scene loads stop at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; private set; }

    public bool AllowSceneActivation { get; set; } = true;

    public int Priority { get; set; }

    /// <summary>Raised on the main thread when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Report(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
