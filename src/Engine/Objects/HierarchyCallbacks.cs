namespace Engine;

/// <summary>
/// Raises the object callbacks bound as delegates (parent and children changes, rect dimensions, canvas changes,
/// visibility, camera stages, mouse over colliders) on the live components that declare them; a callback that throws
/// is logged and the others still run.
/// </summary>
internal static class HierarchyCallbacks
{
    /// <summary>Raises the callback on the components of <paramref name="sceneObject"/>.</summary>
    public static void Raise(SceneObject sceneObject, Func<CallbackMethods, Action<Component>?> callback)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsLive || component.IsDestroyed || callback(component.Callbacks) is not { } call) continue;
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

    /// <summary>Raises the callback on the components of <paramref name="sceneObject"/> and of all its descendants.</summary>
    public static void RaiseInSubtree(SceneObject sceneObject, Func<CallbackMethods, Action<Component>?> callback)
    {
        Raise(sceneObject, callback);
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) RaiseInSubtree(children[i].SceneObject, callback);
    }
}
