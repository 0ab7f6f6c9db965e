/*
 * Finds a method by name on each component through MessageMethods, invokes it by reflection and
 * reports whether any receiver was found. Broadcast repeats Deliver down the tree, and inactive
 * objects receive nothing.
 */
namespace Engine;

/// <summary>Delivery of named messages to the components of active objects.</summary>
internal static class Messaging
{
    public static bool Deliver(SceneObject target, string methodName, object? value)
    {
        if (!target.ActiveInHierarchy) return false;
        var received = false;
        // Iterates over a copy, because an invoked method may add or remove components; one
        // destroyed meanwhile is skipped below.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = MessageMethods.Find(component.GetType(), methodName, value?.GetType());
            if (method is null) continue;
            // Set before the call, so a receiver that throws still counts as found.
            received = true;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [value]);
            }
            catch (System.Reflection.TargetInvocationException exception) when (exception.InnerException is not null)
            {
                EngineLog.LogException(exception.InnerException);
            }
        }
        return received;
    }

    public static bool Broadcast(SceneObject target, string methodName, object? value)
    {
        if (!target.ActiveInHierarchy) return false;
        var received = Deliver(target, methodName, value);
        // The non-short-circuiting |= matters: with || the first receiver would keep later
        // children from being called.
        foreach (var child in target.Transform.Children.ToArray())
            received |= Broadcast(child.SceneObject, methodName, value);
        return received;
    }

    public static void CheckReceived(bool received, SceneObject target, string methodName, SendMessageOptions options)
    {
        if (!received && options == SendMessageOptions.RequireReceiver)
            EngineLog.LogError($"SendMessage {methodName} has no receiver on {target.Name}!");
    }
}
