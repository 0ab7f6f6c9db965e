/*
 * Checks that async code in behaviours is tied to the engine's frames and its main thread. The
 * tests step an engine bed by hand with Frames, and two private behaviours supply the async void
 * Start methods that the engine runs. One test completes a task on another thread and looks at
 * where the routine goes on, one lets a routine throw, and one compares the caller's
 * synchronization context before and after a frame.
 */
using Engine.Tests.Fixtures;

namespace Engine.Tests.Loop;

public sealed class MainThreadContextTests
{
    private readonly EngineBed _engine = new();

    [Fact]
    public void Work_awaited_in_a_frame_resumes_on_the_main_thread_in_a_later_frame()
    {
        var probe = new SceneObject("probe").AddComponent<AwaitingProbe>();
        var worker = new TaskCompletionSource();
        _engine.Frames(1, 0.02);
        Assert.Equal(["before"], probe.Steps);

        probe.Release(worker);
        // Join returns after SetResult has, so the next assert sees the state once the gate is
        // complete but before another frame has run.
        var completer = new Thread(worker.SetResult);
        completer.Start();
        completer.Join();
        Assert.Equal(["before"], probe.Steps); // nothing runs between frames
        _engine.Frames(1, 0.02);
        Assert.Equal(["before", "after on main thread"], probe.Steps);
    }

    [Fact]
    public void A_failing_async_void_routine_is_logged_and_the_frame_goes_on()
    {
        var messages = new List<string>();
        void Capture(LogLevel level, string text) { if (level == LogLevel.Exception) messages.Add(text); }
        EngineLog.MessageLogged += Capture;
        try
        {
            new SceneObject("thrower").AddComponent<AsyncVoidThrower>();
            _engine.Frames(2, 0.02);
            Assert.Contains(messages, m => m.Contains("thrown by an async-void routine"));
            // Both frames are counted, so the exception did not break off the stepping.
            Assert.Equal(2, Time.FrameCount);
        }
        finally { EngineLog.MessageLogged -= Capture; }
    }

    [Fact]
    public void The_callers_context_is_back_after_a_frame()
    {
        var before = SynchronizationContext.Current;
        _engine.Frames(1, 0.02);
        Assert.Same(before, SynchronizationContext.Current);
    }

    private sealed class AwaitingProbe : EngineBehaviour
    {
        private TaskCompletionSource? _gate;
        public List<string> Steps { get; } = [];

        public void Release(TaskCompletionSource gate) => _gate = gate;

        private async void Start()
        {
            Steps.Add("before");
            while (_gate is null) await Task.Yield();
            // In the test the gate is already complete when the probe first sees it, so this await
            // does not suspend. The thread recorded below is therefore the one that Task.Yield
            // resumed on.
            await _gate.Task;
            Steps.Add(EngineLoop.IsMainThread ? "after on main thread" : "after on another thread");
        }
    }

    private sealed class AsyncVoidThrower : EngineBehaviour
    {
        private async void Start()
        {
            // Awaiting a completed task does not suspend, so the throw happens inside the call to
            // Start. An async void method still hands its exception to the synchronization context
            // instead of its caller.
            await Task.CompletedTask;
            throw new InvalidOperationException("thrown by an async-void routine");
        }
    }
}
