/*
 * Checks the Loom dispatcher: queued work runs on the main thread when a frame drains the queue,
 * and work meant for other threads is started from a frame as well. Tests queue items, step frames
 * of a quarter second and read what ran from _calls or the recorded log. In a drain the immediate
 * items go first, then the delayed ones whose game time has come. The dispatcher is created by the
 * first use of Loom.Current on the main thread, so tests with worker threads that queue work touch
 * it beforehand.
 */
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Binding;

public sealed class LoomQueueTests : IDisposable
{
    private readonly KestrelBed _bed = new(frameSeconds: 0.25);
    private readonly List<string> _calls = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Current_creates_one_dispatcher_that_survives_scene_loads()
    {
        var loom = Loom.Current;

        Assert.NotNull(loom);
        Assert.Same(loom, Loom.Current);
        Assert.Equal(Loom.ObjectName, loom.SceneObject.Name);
        Assert.Equal("DontDestroyOnLoad", loom.SceneObject.Scene.Name);
    }

    [Fact]
    public void A_first_use_off_the_main_thread_builds_no_dispatcher()
    {
        using var log = new LogRecorder();
        Loom? fromPool = null;
        var other = new Thread(() => fromPool = Loom.Current);
        other.Start();
        // Join makes the other thread's write to fromPool visible here, so null means that Current
        // returned null there.
        other.Join();

        Assert.Null(fromPool);
        Assert.Contains(log.Errors, e => e.Contains("Loom must first be used on the main thread"));
        // The refused attempt does no lasting harm: the main thread can still create the
        // dispatcher.
        Assert.NotNull(Loom.Current);
    }

    [Fact]
    public void Immediate_items_run_at_the_next_drain_in_queue_order_with_their_argument()
    {
        Loom.QueueOnMainThread(p => _calls.Add("a" + p), 1);
        Loom.QueueOnMainThread(p => _calls.Add("b" + p), 2);
        // Queueing runs nothing by itself, even when the caller is already on the main thread.
        Assert.Empty(_calls);

        _bed.Frame();

        Assert.Equal(["a1", "b2"], _calls);
        _bed.Frame();
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void Delayed_item_runs_at_the_first_drain_whose_game_time_reached_it()
    {
        // Queueing after a frame shows that the delay counts from that moment: 0.25 + 0.5 = 0.75,
        // so the frame at 0.5 is too early and the one at 0.75 is just enough.
        _bed.Frame();
        Loom.QueueOnMainThread(_ => _calls.Add("late"), null, 0.5f);

        _bed.Frame();
        Assert.Empty(_calls);
        _bed.Frame();
        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void Delay_follows_game_time_not_real_time()
    {
        _bed.Frame();
        Loom.QueueOnMainThread(_ => _calls.Add("late"), null, 0.5f);
        Time.TimeScale = 0f;

        // Four frames pass a full second on the clock but no game time. At a scale of 2, a single
        // frame then adds 0.25 * 2 = 0.5, the whole delay.
        _bed.Frames(4);
        Assert.Empty(_calls);

        Time.TimeScale = 2f;
        _bed.Frame();
        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void Delayed_items_due_together_run_in_queue_order_after_the_immediate_ones()
    {
        // All three delays are due by the first frame at 0.25. They run as queued, not by due
        // time, or the negative one would lead.
        Loom.QueueOnMainThread(_ => _calls.Add("d1"), null, 0.25f);
        Loom.QueueOnMainThread(_ => _calls.Add("d2"), null, 0.1f);
        Loom.QueueOnMainThread(_ => _calls.Add("negative"), null, -1f);
        Loom.QueueOnMainThread(_ => _calls.Add("now"), null);

        _bed.Frame();

        Assert.Equal(["now", "d1", "d2", "negative"], _calls);
    }

    [Fact]
    public void Item_queued_by_a_running_item_waits_for_the_next_frame()
    {
        Loom.QueueOnMainThread(_ =>
        {
            _calls.Add("outer");
            Loom.QueueOnMainThread(_ => _calls.Add("inner"), null);
            // A negative delay is already due when queued, yet even this item waits for the next
            // drain.
            Loom.QueueOnMainThread(_ => _calls.Add("inner delayed"), null, -1f);
        }, null);

        _bed.Frame();
        Assert.Equal(["outer"], _calls);
        _bed.Frame();
        Assert.Equal(["outer", "inner", "inner delayed"], _calls);
    }

    [Fact]
    public void Items_queued_on_other_threads_all_arrive_on_the_main_thread()
    {
        const int Threads = 4, PerThread = 250;
        var mainThread = Environment.CurrentManagedThreadId;
        var threadsSeen = new HashSet<int>();
        // The counter and the set need no lock, because the items touch them only while the main
        // thread drains the queue.
        var count = 0;
        // Creates the dispatcher here, since a first use on a worker would build none and the
        // items would be lost.
        _ = Loom.Current;

        Parallel.For(0, Threads, _ =>
        {
            for (var i = 0; i < PerThread; i++)
                Loom.QueueOnMainThread(_ => { count++; threadsSeen.Add(Environment.CurrentManagedThreadId); }, null, i % 2 == 0 ? 0f : 0.1f);
        });
        _bed.Frame();

        Assert.Equal(Threads * PerThread, count);
        Assert.Equal([mainThread], threadsSeen);
    }

    [Fact]
    public void Throwing_item_ends_the_drain_and_leaves_the_delayed_queue_for_later()
    {
        using var log = new LogRecorder();
        Loom.QueueOnMainThread(_ => _calls.Add("delayed"), null, -1f);
        Loom.QueueOnMainThread(_ => throw new InvalidOperationException("boom"), null);
        Loom.QueueOnMainThread(_ => _calls.Add("after the failure"), null);

        _bed.Frame();

        Assert.Empty(_calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("boom"));
        // The next drain runs only the delayed item: the immediate one queued behind the failure
        // was dropped with its batch.
        _bed.Frame();
        Assert.Equal(["delayed"], _calls);
    }

    [Fact]
    public void Work_queued_for_another_thread_runs_off_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        using var ran = new ManualResetEventSlim();
        // Both start at values the assertions reject, so the test cannot pass unless the work
        // really ran and stored its own.
        var (thread, param) = (mainThread, (object?)null);
        Loom.QueueOnOtherThread(p => { (thread, param) = (Environment.CurrentManagedThreadId, p); ran.Set(); }, "x");

        Assert.False(ran.IsSet);
        _bed.Frame();

        Assert.True(ran.Wait(Waiting.Patience));
        Assert.NotEqual(mainThread, thread);
        Assert.Equal("x", param);
    }

    [Fact]
    public void Failure_of_work_on_another_thread_is_reported_from_the_main_thread()
    {
        using var log = new LogRecorder();
        var mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can stand for no report yet.
        var reportedOn = -1;
        EngineLog.MessageLogged += OnLogged;
        try
        {
            Loom.QueueOnOtherThread(_ => throw new InvalidOperationException("worker failed"), null, 0.25f);
            // The failure happens on another thread at an unknown moment, so frames are stepped
            // until one of them reports it.
            _bed.FramesUntil(() => reportedOn != -1, "the worker's failure");
        }
        finally
        {
            // The event is static and would otherwise keep calling this test's handler during
            // later tests.
            EngineLog.MessageLogged -= OnLogged;
        }

        Assert.Equal(mainThread, reportedOn);

        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Exception && text.Contains("worker failed")) reportedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Disabled_dispatcher_is_gone_for_good_and_queueing_logs_instead_of_failing()
    {
        using var log = new LogRecorder();
        var loom = Loom.Current!;

        loom.Enabled = false;

        Assert.Null(Loom.Current);
        // The second read shows that the first did not trigger a replacement.
        Assert.Null(Loom.Current);
        Loom.QueueOnMainThread(_ => _calls.Add("lost"), null);
        Assert.Contains(log.Errors, e => e.Contains("Loom is gone"));
    }

    [Fact]
    public void A_dispatcher_placed_by_hand_becomes_current_and_the_newest_wins()
    {
        var first = new SceneObject("placed", typeof(Loom)).GetComponent<Loom>()!;
        Assert.Same(first, Loom.Current);

        var second = new SceneObject("placed too", typeof(Loom)).GetComponent<Loom>()!;
        Assert.Same(second, Loom.Current);

        // Disabling an older dispatcher must not clear the newer one that took its place.
        first.Enabled = false;
        Assert.Same(second, Loom.Current);
    }

    [Fact]
    public void No_dispatcher_is_created_outside_play_mode()
    {
        _bed.Loop.Shutdown();

        Assert.Null(Loom.Current);
    }
}
