/*
 * Queues destroy requests and carries them out in RunDue. Schedule puts a request with a delay in
 * Delayed and any other in Due; RunDue moves those whose time has come from Delayed to Due, then
 * empties Due through DestroyNow. DestroyNow chooses the teardown by the kind of target and
 * ignores one already destroyed.
 */
namespace Engine;

/// <summary>Destroy requests, carried out at the end of the frame (or when their delay of game time has passed).</summary>
internal static class Destruction
{
    private static readonly List<EngineObject> Due = [];
    private static readonly List<(EngineObject Target, double GameTime)> Delayed = [];

    public static void Schedule(EngineObject target, float delay)
    {
        if (delay > 0)
        {
            Delayed.Add((target, Time.GameTimeExact + delay));
            return;
        }
        // Keeps a target from being queued twice. Delayed requests do not set the flag, so an
        // immediate request can still overtake them.
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        Due.Add(target);
    }

    /// <summary>The frame loop's destruction stage.</summary>
    public static void RunDue()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited; of two
        // falling due together, the later request is queued first.
        for (var i = Delayed.Count - 1; i >= 0; i--)
        {
            if (!Time.GameTimeReached(Delayed[i].GameTime)) continue;
            Schedule(Delayed[i].Target, 0);
            Delayed.RemoveAt(i);
        }
        while (Due.Count > 0)
        {
            // Destroy callbacks may request further destruction; those run in the same stage.
            var batch = Due.ToArray();
            Due.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
    }

    public static void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject sceneObject:
                DestroyObject(sceneObject);
                break;
            case Transform transform:
                EngineLog.LogError($"Destroying the Transform of {transform.SceneObject.Name} is not allowed; destroy the object instead.");
                // Without this reset, Schedule would ignore later requests for the same Transform.
                target.IsDestroyPending = false;
                break;
            case Component component:
                DestroyComponent(component);
                break;
            default:
                target.OnDestroyed();
                target.IsDestroyed = true;
                break;
        }
    }

    public static void Clear()
    {
        Due.Clear();
        Delayed.Clear();
    }

    private static void DestroyObject(SceneObject sceneObject)
    {
        var transform = sceneObject.Transform;
        // Only the top object is unlinked here; Teardown reaches its descendants through the child
        // links.
        if (transform.Parent is { } parent) parent.RemoveDestroyedChild(transform);
        else sceneObject.RootScene?.RemoveRoot(sceneObject);
        Teardown(sceneObject);
    }

    private static void Teardown(SceneObject sceneObject)
    {
        // Loops over a copy, since callbacks may change the list. A parent's components get
        // Destroying first, then each child is torn down completely, and only then is the parent
        // marked destroyed.
        foreach (var component in sceneObject.Components.ToArray()) Lifecycle.Destroying(component);
        foreach (var child in sceneObject.Transform.Children.ToArray()) Teardown(child.SceneObject);
        foreach (var component in sceneObject.Components) component.IsDestroyed = true;
        sceneObject.IsDestroyed = true;
    }

    private static void DestroyComponent(Component component)
    {
        // Must come before the removal, while the component still belongs to its object.
        Lifecycle.Destroying(component);
        component.SceneObject.RemoveComponent(component);
        component.IsDestroyed = true;
    }
}
