namespace Sdk.Arcus;

/// <summary>A tracker of the AR session: it runs between <see cref="Start"/> and <see cref="Stop"/>. Main thread only.</summary>
public abstract class Tracker
{
    public bool IsActive { get; private set; }

    /// <summary>Starts the tracker; true when it runs afterwards.</summary>
    public bool Start()
    {
        if (IsActive) return true;
        IsActive = true;
        OnStarted();
        return true;
    }

    /// <summary>Marks the tracker running without its start report; the session does this for the tracker its
    /// configuration starts, before it reports that it started.</summary>
    internal void Activate() => IsActive = true;

    public void Stop()
    {
        if (!IsActive) return;
        IsActive = false;
        OnStopped();
    }

    /// <summary>Forgets what the tracker has learnt of the world; a running tracker starts learning again.</summary>
    public void Reset()
    {
        ResetCount++;
        OnReset();
    }

    /// <summary>How many times <see cref="Reset"/> was called, for whoever watches the session.</summary>
    public int ResetCount { get; private set; }

    private protected virtual void OnStarted()
    {
    }

    private protected virtual void OnStopped()
    {
    }

    private protected virtual void OnReset()
    {
    }
}
