/*
 * Drives coroutines by advancing their enumerators on the main thread. Start runs a routine at
 * once up to its first yield; after that, ResumeDue steps those whose wait is over, and
 * ResumeEndOfFrame steps those that yielded WaitForEndOfFrame. Each step records through Wait what
 * was yielded, or ends the coroutine through Finish. A finished coroutine stays in Running, marked
 * done, until ResumeDue sweeps it out.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes coroutines once per frame when what they wait for has happened. Main thread only.</summary>
internal static class CoroutineScheduler
{
    private static readonly List<Coroutine> Running = [];
    private static readonly List<Coroutine> EndOfFrame = [];

    public static Coroutine Start(EngineBehaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.LogError($"Coroutine couldn't be started because the object '{owner.Name}' is inactive!");
            coroutine.IsDone = true;
            return coroutine;
        }
        owner.Coroutines.Add(coroutine);
        Running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    /// <summary>Ends a coroutine early; its enumerator is disposed, so its finally blocks and using statements run.</summary>
    public static void Stop(Coroutine coroutine)
    {
        if (coroutine.IsDone) return;
        // Marked done before the enumerator is disposed, so a finally block that calls Stop on
        // this coroutine again returns at once.
        Finish(coroutine);
        // Child is set only for a yielded IEnumerator, so a Coroutine object that was merely
        // waited for keeps running.
        if (coroutine.Child is { } child) Stop(child);
        try
        {
            (coroutine.Routine as IDisposable)?.Dispose();
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }

    public static void StopAll(EngineBehaviour owner)
    {
        // Iterates over a copy because Finish removes each coroutine from the owner's list.
        foreach (var coroutine in owner.Coroutines.ToArray()) Stop(coroutine);
    }

    /// <summary>The frame loop's coroutine stage.</summary>
    public static void ResumeDue()
    {
        if (Running.Count == 0) return;
        // The copy lets a step start coroutines while looping; IsDone is checked again because an
        // earlier step may have stopped a later entry.
        foreach (var coroutine in Running.ToArray())
            if (!coroutine.IsDone && IsReady(coroutine)) Step(coroutine);
        Running.RemoveAll(c => c.IsDone);
    }

    /// <summary>Resumes the coroutines that wait for the end of the frame, after drawing.</summary>
    public static void ResumeEndOfFrame()
    {
        if (EndOfFrame.Count == 0) return;
        var due = EndOfFrame.ToArray();
        // Emptied before stepping, so a coroutine that yields WaitForEndOfFrame again is queued
        // for the next call.
        EndOfFrame.Clear();
        foreach (var coroutine in due)
            if (!coroutine.IsDone) Step(coroutine);
    }

    public static void Clear()
    {
        Running.Clear();
        EndOfFrame.Clear();
    }

    private static bool IsReady(Coroutine coroutine)
    {
        // A coroutine that yielded in frame 10 resumes in frame 11 at the earliest, even if its
        // wait is already over.
        if (Time.FrameCount <= coroutine.YieldFrame) return false;
        return coroutine.Waiting switch
        {
            null => true,
            WaitForSeconds => Time.GameTimeReached(coroutine.ResumeTime),
            WaitForSecondsRealtime => Time.RealTimeReached(coroutine.ResumeTime),
            CustomYieldInstruction custom => !custom.KeepWaiting,
            Coroutine other => other.IsDone,
            AsyncOperation operation => operation.IsDone,
            WaitForEndOfFrame => false,
            _ => true,
        };
    }

    private static void Step(Coroutine coroutine)
    {
        coroutine.Child = null;
        bool more;
        try
        {
            more = coroutine.Routine.MoveNext();
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
            more = false;
        }
        // IsDone is already true here when the routine stopped itself during MoveNext.
        if (!more || coroutine.IsDone)
        {
            Finish(coroutine);
            return;
        }
        Wait(coroutine, coroutine.Routine.Current);
    }

    private static void Wait(Coroutine coroutine, object? yielded)
    {
        coroutine.YieldFrame = Time.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds wait:
                coroutine.ResumeTime = Time.GameTimeExact + wait.Seconds;
                break;
            case WaitForSecondsRealtime wait:
                coroutine.ResumeTime = Time.RealTimeExact + wait.Seconds;
                break;
            case WaitForEndOfFrame:
                EndOfFrame.Add(coroutine);
                break;
            case IEnumerator nested:
                // The child runs to its first yield right here; if it ends at once, the parent
                // still waits for a later frame.
                var child = Start(coroutine.Owner, nested);
                coroutine.Child = child;
                yielded = child;
                break;
        }
        coroutine.Waiting = yielded;
    }

    private static void Finish(Coroutine coroutine)
    {
        coroutine.IsDone = true;
        coroutine.Owner.Coroutines.Remove(coroutine);
    }
}
