namespace Engine;

/// <summary>
/// The activation rules: creation once when an object first becomes active, enable and disable as components
/// and objects change state, all suspended while a scene or clone is being assembled.
/// </summary>
internal static class Lifecycle
{
    private static int _suspended;

    /// <summary>True while objects are being assembled; their callbacks wait for <see cref="Activate"/>.</summary>
    public static bool IsSuspended => _suspended > 0;

    public static void Suspend() => _suspended++;

    public static void Resume() => _suspended--;

    public static void Reset() => _suspended = 0;

    /// <summary>A component was added to an object.</summary>
    public static void Added(Component component)
    {
        if (IsSuspended || !component.SceneObject.ActiveInHierarchy) return;
        AwakeAndEnable(component);
    }

    /// <summary>Runs the callbacks of a freshly assembled hierarchy whose lifecycle was suspended.</summary>
    public static void Activate(SceneObject root)
    {
        if (root.ActiveInHierarchy) ActivationChanged(root, true);
    }

    public static void ActivationChanged(SceneObject sceneObject, bool active)
    {
        if (IsSuspended) return;
        if (active) Activated(sceneObject);
        else Deactivated(sceneObject);
    }

    public static void Enable(Component component)
    {
        if (component.IsLive || component.IsDestroyed) return;
        if (component is Behaviour { Enabled: false }) return;
        component.IsLive = true;
        FrameCallbacks.Join(component);
        Guard(component, c => CallbackMethods.Invoke(c, c.Callbacks.OnEnable));
    }

    public static void Disable(Component component)
    {
        if (!component.IsLive) return;
        component.IsLive = false;
        FrameCallbacks.Leave(component);
        Guard(component, c => CallbackMethods.Invoke(c, c.Callbacks.OnDisable));
    }

    /// <summary>The component is going away: disable it, then run its destroy callback if it was ever created.</summary>
    public static void Destroying(Component component)
    {
        Disable(component);
        if (component is EngineBehaviour behaviour)
        {
            CoroutineScheduler.StopAll(behaviour);
            InvokeScheduler.CancelOwned(behaviour);
        }
        if (component.Awoken) Guard(component, c => CallbackMethods.Invoke(c, c.Callbacks.OnDestroy));
    }

    private static void Activated(SceneObject sceneObject)
    {
        using (var components = new ListSnapshot<Component>(sceneObject.Components))
        {
            for (var i = 0; i < components.Count; i++)
            {
                // A callback may have deactivated or destroyed the object meanwhile.
                if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed) return;
                if (!components[i].IsDestroyed) AwakeAndEnable(components[i]);
            }
        }
        using var children = new ListSnapshot<Transform>(sceneObject.Transform.Children);
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf && sceneObject.ActiveInHierarchy) Activated(children[i].SceneObject);
    }

    private static void Deactivated(SceneObject sceneObject)
    {
        using (var components = new ListSnapshot<Component>(sceneObject.Components))
        {
            for (var i = 0; i < components.Count; i++)
            {
                Disable(components[i]);
                if (components[i] is EngineBehaviour behaviour) CoroutineScheduler.StopAll(behaviour);
            }
        }
        using var children = new ListSnapshot<Transform>(sceneObject.Transform.Children);
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) Deactivated(children[i].SceneObject);
    }

    private static void AwakeAndEnable(Component component)
    {
        if (!component.Awoken)
        {
            component.Awoken = true;
            Guard(component, c => CallbackMethods.Invoke(c, c.Callbacks.Awake));
        }
        if (component.SceneObject.ActiveInHierarchy && !component.IsDestroyed) Enable(component);
    }

    private static void Guard(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }
}
