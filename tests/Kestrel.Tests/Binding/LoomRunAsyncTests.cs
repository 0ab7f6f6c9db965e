/*
 * Checks that Loom.RunAsync runs work off the calling thread with at most Loom.maxThreads items at
 * once, and that slots are freed even by failing items. The items count themselves in and out with
 * interlocked operations and record the peak through InterlockedMax. A caller that finds no free
 * slot blocks inside RunAsync, so the tests wait on events with a time limit.
 */
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Binding;

public sealed class LoomRunAsyncTests : IDisposable
{
    // Long enough for an unbounded pool to have started the ninth item, short enough to keep the suite quick.
    private static readonly TimeSpan BlockedLongEnough = TimeSpan.FromMilliseconds(400);

    private readonly KestrelBed _bed = new(frameSeconds: 0.25);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Ninth_item_waits_until_one_of_eight_running_items_ends()
    {
        using var gate = new ManualResetEventSlim();
        var running = 0;
        var mostAtOnce = 0;
        _ = Loom.Current;

        void Blocked()
        {
            var now = Interlocked.Increment(ref running);
            InterlockedMax(ref mostAtOnce, now);
            // The wait is bounded so that a failed assertion does not leave pool threads blocked
            // for good.
            gate.Wait(Waiting.Patience);
            Interlocked.Decrement(ref running);
        }

        for (var i = 0; i < Loom.maxThreads; i++) Assert.Null(Loom.RunAsync(Blocked));
        // The count is already full when the calls return, so a slot is taken by the caller and
        // not when the item starts.
        Assert.Equal(Loom.maxThreads, Loom.RunningThreads);

        using var ninthStarted = new ManualResetEventSlim();
        using var ninthReturned = new ManualResetEventSlim();
        // The ninth call blocks its caller, so it gets a thread of its own, a background one that
        // cannot keep the process alive.
        new Thread(() =>
        {
            Loom.RunAsync(() => { ninthStarted.Set(); Blocked(); });
            ninthReturned.Set();
        }) { IsBackground = true }.Start();

        Assert.False(ninthReturned.Wait(BlockedLongEnough));
        Assert.False(ninthStarted.IsSet);
        Assert.Equal(Loom.maxThreads, Loom.RunningThreads);

        // A manual-reset gate stays open, so the ninth item passes it as well.
        gate.Set();

        Assert.True(ninthReturned.Wait(Waiting.Patience));
        Assert.True(ninthStarted.Wait(Waiting.Patience));
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningThreads == 0, Waiting.Patience));
        Assert.InRange(mostAtOnce, 1, Loom.maxThreads);
    }

    [Fact]
    public void Many_callers_racing_for_slots_never_run_more_than_eight_items()
    {
        const int Items = 64;
        var running = 0;
        var mostAtOnce = 0;
        var done = new CountdownEvent(Items);
        _ = Loom.Current;

        // Sixteen callers compete for eight slots, and the short spin makes items overlap, so a
        // broken limit would show in the peak.
        Parallel.For(0, Items, new ParallelOptions { MaxDegreeOfParallelism = 16 }, _ => Loom.RunAsync(() =>
        {
            InterlockedMax(ref mostAtOnce, Interlocked.Increment(ref running));
            Thread.SpinWait(10_000);
            Interlocked.Decrement(ref running);
            done.Signal();
        }));

        Assert.True(done.Wait(Waiting.Patience));
        Assert.InRange(mostAtOnce, 1, Loom.maxThreads);
    }

    [Fact]
    public void Failing_item_is_logged_and_frees_its_slot()
    {
        using var log = new LogRecorder();
        _ = Loom.Current;

        Loom.RunAsync(() => throw new InvalidOperationException("pool item failed"));

        // Logging and freeing the slot happen on the worker, so both are polled together without
        // assuming an order.
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningThreads == 0
            && log.Entries.Any(e => e.Level == LogLevel.Exception && e.Text.Contains("pool item failed")), Waiting.Patience));
    }

    [Fact]
    public void RunAsync_creates_the_dispatcher()
    {
        using var ran = new ManualResetEventSlim();

        Loom.RunAsync(ran.Set);

        Assert.True(ran.Wait(Waiting.Patience));
        Assert.NotNull(Loom.Current);
    }

    /// <summary>
    /// Raises target to value unless it is already as high, retrying when another thread gets in
    /// between. With target 3 and value 5, if another thread stores 6 first, the exchange returns
    /// 6, seen becomes 6 and the loop ends with 6 kept.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen)
        {
            var previous = Interlocked.CompareExchange(ref target, value, seen);
            if (previous == seen) return;
            seen = previous;
        }
    }
}
