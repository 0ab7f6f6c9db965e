/*
 * Decides which component callbacks run in a frame and when each component takes part. Join puts a
 * component that has not started into a waiting queue; RunStarts, called early in the frame, runs
 * its first callback and then registers it in the four stage lists, which the frame loop invokes
 * itself. Leave undoes this, using the entries kept in the component's Registration. Focus, pause
 * and quit notices go through a separate queue that does not depend on starting.
 */
namespace Engine;

/// <summary>The per-frame stages and the components waiting for their first-frame callback.</summary>
internal static class FrameCallbacks
{
    public static readonly CallbackList Update = new();
    public static readonly CallbackList LateUpdate = new();
    public static readonly CallbackList FixedUpdate = new();
    public static readonly CallbackList OnGUI = new();

    // Queues rather than lists: binding thousands of components in one frame (each adaptor added and disabled at
    // once) joins and leaves them thousands of times.
    private static readonly ComponentQueue PendingStart = new();
    private static readonly ComponentQueue ApplicationListeners = new();

    /// <summary>A component just became live: it waits for its first-frame callback, or rejoins the stages.</summary>
    public static void Join(Component component)
    {
        // Joined before the Started check, so a component can get a focus or pause notice before
        // its first-frame callback has run.
        if (component.Callbacks.HasApplicationCallbacks) ApplicationListeners.Add(component);
        if (!component.Started) PendingStart.Add(component);
        else Register(component);
    }

    public static void Leave(Component component)
    {
        ApplicationListeners.Remove(component);
        PendingStart.Remove(component);
        // Null when the component has not started or has no frame callbacks, so there are no stage
        // entries to take out.
        if (component.Registration is not { } registration) return;
        // Removing only marks the entry dead, so a component may leave in the middle of a stage's
        // pass and is then skipped for the rest of it.
        Remove(Update, registration.Update);
        Remove(LateUpdate, registration.LateUpdate);
        Remove(FixedUpdate, registration.FixedUpdate);
        Remove(OnGUI, registration.OnGUI);
        component.Registration = null;
    }

    /// <summary>Runs the first-frame callback of every component that became live before this frame.</summary>
    public static void RunStarts()
    {
        if (PendingStart.Count == 0) return;
        var due = PendingStart.ToArray();
        // Emptied before the callbacks run, so a component that joins during one of them waits for
        // the next call, in the next frame.
        PendingStart.Clear();
        foreach (var component in due)
        {
            // An earlier callback in this pass may have made the component leave. One that left
            // and rejoined is both in this copy and queued again; the Started check stops a second
            // run next frame.
            if (!component.IsLive || component.Started) continue;
            // Set before the call, so a callback that throws is logged but not retried, and the
            // component still enters the stages.
            component.Started = true;
            try
            {
                CallbackMethods.Invoke(component, component.Callbacks.Start);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
            if (component.IsLive) Register(component);
        }
    }

    public static void NotifyFocus(bool focused) =>
        NotifyApplication(c => CallbackMethods.Invoke(c, c.Callbacks.OnApplicationFocus, focused));

    public static void NotifyPause(bool paused) =>
        NotifyApplication(c => CallbackMethods.Invoke(c, c.Callbacks.OnApplicationPause, paused));

    public static void NotifyQuit() =>
        NotifyApplication(c => CallbackMethods.Invoke(c, c.Callbacks.OnApplicationQuit));

    public static void Clear()
    {
        Update.Clear();
        LateUpdate.Clear();
        FixedUpdate.Clear();
        OnGUI.Clear();
        PendingStart.Clear();
        ApplicationListeners.Clear();
    }

    private static void Register(Component component)
    {
        var callbacks = component.Callbacks;
        if (!callbacks.HasFrameCallbacks) return;
        component.Registration = new FrameRegistration
        {
            Update = Add(Update, component, callbacks.Update),
            LateUpdate = Add(LateUpdate, component, callbacks.LateUpdate),
            FixedUpdate = Add(FixedUpdate, component, callbacks.FixedUpdate),
            OnGUI = Add(OnGUI, component, callbacks.OnGUI),
        };
    }

    private static CallbackList.Entry? Add(CallbackList list, Component component, System.Reflection.MethodInfo? method) =>
        method is null ? null : list.Add(component, method);

    private static void Remove(CallbackList list, CallbackList.Entry? entry)
    {
        if (entry is not null) list.Remove(entry);
    }

    private static void NotifyApplication(Action<Component> call)
    {
        // Iterates over a copy, so a callback may make components join or leave; those joining now
        // miss this notice.
        foreach (var component in ApplicationListeners.ToArray())
        {
            try
            {
                call(component);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
