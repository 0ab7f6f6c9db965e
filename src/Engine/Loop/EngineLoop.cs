namespace Engine;

/// <summary>
/// The frame loop. Creating one starts the engine afresh (time, scenes, callbacks); <see cref="Step"/> runs one frame.
/// Main thread only; work from other threads reaches it through queues drained in the frame.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>At most this many fixed steps run in one frame, whatever the time scale.</summary>
    private const int MaxFixedStepsPerFrame = 20;

    public EngineLoop(IClock clock)
    {
        Time.Reset(clock);
        Lifecycle.Reset();
        FrameCallbacks.Clear();
        CoroutineScheduler.Clear();
        InvokeScheduler.Clear();
        Destruction.Clear();
        SceneManager.Reset();
        Resources.ClearCache();
        Current = this;
    }

    /// <summary>The loop that runs the engine now.</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>Runs one frame, in the order every frame follows.</summary>
    public void Step()
    {
        Time.BeginFrame();
        FrameCallbacks.RunStarts();
        RunFixedSteps();
        WebRequestPump.Update();
        FrameCallbacks.Update.Invoke();
        InvokeScheduler.RunDue();
        CoroutineScheduler.ResumeDue();
        FrameCallbacks.LateUpdate.Invoke();
        Destruction.RunDue();
        SceneManager.RunPending();
        FrameCallbacks.OnGUI.Invoke();
        CoroutineScheduler.ResumeEndOfFrame();
    }

    /// <summary>Tells every listening component that the application is quitting, then destroys all objects.</summary>
    public void Shutdown()
    {
        FrameCallbacks.NotifyQuit();
        foreach (var scene in SceneManager.LoadedScenesWithPersistent())
            foreach (var root in scene.GetRootObjects()) Destruction.DestroyNow(root);
    }

    private static void RunFixedSteps()
    {
        var steps = 0;
        while (Time.NextFixedStep())
        {
            if (++steps > MaxFixedStepsPerFrame)
            {
                // Under a huge time scale the fixed clock gives up on the backlog instead of falling ever further behind.
                Time.CatchUpFixedClock();
                break;
            }
            Time.EnterFixedStep();
            try
            {
                FrameCallbacks.FixedUpdate.Invoke();
            }
            finally
            {
                Time.LeaveFixedStep();
            }
        }
    }
}
