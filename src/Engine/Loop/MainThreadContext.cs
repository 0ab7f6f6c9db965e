using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The synchronisation context of the main thread: continuations of awaited work and exceptions of async-void
/// routines posted from any thread run in the next frame, on the main thread. A posted callback that throws is
/// logged and does not stop the frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private static readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> Posted = new();

    /// <summary>The context the frame loop installs on its thread.</summary>
    public static MainThreadContext Instance { get; } = new();

    private MainThreadContext() { }

    public override void Post(SendOrPostCallback d, object? state) => Posted.Enqueue((d, state));

    /// <summary>Runs at once on the main thread; from another thread, posts and waits for the frame to run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (EngineLoop.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("A callback sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this frame's drain began; later posts wait for the next frame.</summary>
    internal static void RunPosted()
    {
        for (var count = Posted.Count; count > 0 && Posted.TryDequeue(out var item); count--)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    internal static void Clear() => Posted.Clear();
}
