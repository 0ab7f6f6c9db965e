namespace Engine;

/// <summary>
/// The frame loop. Creating one starts the engine afresh (time, scenes, callbacks); <see cref="Step"/> runs one frame.
/// Main thread only; work from other threads reaches it through queues drained in the frame.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>At most this many fixed steps run in one frame, whatever the time scale.</summary>
    private const int MaxFixedStepsPerFrame = 20;

    private readonly IGraphicsBackend? _graphics;
    private readonly IWindowBackend? _window;

    /// <summary>
    /// Starts the engine on <paramref name="clock"/>. Frames are drawn with <paramref name="graphics"/> and input is read
    /// from <paramref name="window"/> when they are given; tests may run without either.
    /// </summary>
    public EngineLoop(IClock clock, IGraphicsBackend? graphics = null, IWindowBackend? window = null)
    {
        _graphics = graphics;
        _window = window;
        Graphics.Backend = graphics;
        Graphics.ClearColor = Color.Black;
        RenderLayers.Clear();
        UI.CanvasRegistry.Clear();
        WorldRegistry.Clear();
        Animators.Clear();
        ColliderMouse.Clear();
        LayerMask.ResetNames();
        RenderLayers.Add(RenderLayers.Cameras, CameraRendering.DrawAll);
        RenderLayers.Add(RenderLayers.EngineUi, UI.CanvasDrawer.Instance.Draw);
        Time.Reset(clock);
        Lifecycle.Reset();
        FrameCallbacks.Clear();
        CoroutineScheduler.Clear();
        InvokeScheduler.Clear();
        RealtimeTimers.Clear();
        MainThreadContext.Clear();
        Destruction.Clear();
        SceneManager.Reset();
        Resources.ClearCache();
        AudioSystem.Reset();
        WebRequestPump.AbortAll();
        BackgroundOperations.Clear();
        AssetBundle.UnloadAll();
        Input.Reset();
        EventSystems.EventSystem.Reset();
        Screen.Reset();
        Application.BeginPlay();
        _mainThreadId = Environment.CurrentManagedThreadId;
        Current = this;
    }

    private static int _mainThreadId;

    /// <summary>True on the thread that runs the frame loop; engine objects may only be made and changed there.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Raised once per drawn frame after everything was drawn and before it is presented; screen captures read it here.</summary>
    public event Action<IGraphicsBackend>? FrameDrawn;

    /// <summary>The loop that runs the engine now.</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>Runs one frame, in the order every frame follows.</summary>
    public void Step()
    {
        // Frame code sees the main-thread context, so awaits resume and async-void failures land in a later
        // frame; the caller's own context (a test runner's, say) is back once the frame is done.
        var callerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        try { RunFrame(); }
        finally { SynchronizationContext.SetSynchronizationContext(callerContext); }
    }

    private void RunFrame()
    {
        ReadWindow();
        Time.BeginFrame();
        AudioSystem.Update(Time.UnscaledDeltaTime);
        FrameCallbacks.RunStarts();
        RunFixedSteps();
        WebRequestPump.Update();
        BackgroundOperations.FinishDone();
        MainThreadContext.RunPosted();
        ColliderMouse.Update();
        FrameCallbacks.Update.Invoke();
        InvokeScheduler.RunDue();
        RealtimeTimers.RunDue();
        CoroutineScheduler.ResumeDue();
        Animators.UpdateAll();
        FrameCallbacks.LateUpdate.Invoke();
        Destruction.RunDue();
        SceneManager.RunPending();
        Render();
    }

    /// <summary>Tells every listening component that the application is quitting, then destroys all objects.</summary>
    public void Shutdown()
    {
        Application.Quit();
        FrameCallbacks.NotifyQuit();
        foreach (var scene in SceneManager.LoadedScenesWithPersistent())
            foreach (var root in scene.GetRootObjects()) Destruction.DestroyNow(root);
        Application.IsPlaying = false;
    }

    private void ReadWindow()
    {
        if (_window is null) return;
        _window.PollEvents();
        Screen.Update(_window);
        Input.Update(_window);
        if (_window.IsFocused != Application.IsFocused)
        {
            Application.ReportFocus(_window.IsFocused);
            FrameCallbacks.NotifyFocus(_window.IsFocused);
            // A desktop game in a window without focus counts as paused, as a phone app in the background does.
            FrameCallbacks.NotifyPause(!_window.IsFocused);
        }
        if (_window.ShouldClose) Application.Quit();
    }

    private void Render()
    {
        if (_graphics is null)
        {
            FrameCallbacks.OnGUI.Invoke();
            CoroutineScheduler.ResumeEndOfFrame();
            return;
        }
        _graphics.BeginFrame(Graphics.ClearColor);
        RenderLayers.DrawAll(_graphics);
        FrameCallbacks.OnGUI.Invoke();
        // Waits for the end of the frame resume before it is presented, so they can read what was drawn.
        CoroutineScheduler.ResumeEndOfFrame();
        FrameDrawn?.Invoke(_graphics);
        _graphics.EndFrame();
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
