using Engine;
using ScriptRuntime;

namespace Kestrel.HotFix.Binding;

/// <summary>The hot-fix instances that cross-binding adaptor components host on scene objects. Main thread only.</summary>
internal static class HostedInstances
{
    /// <summary>The adaptor components of the object in component order, with what each hosts (adaptors without an
    /// instance are left out).</summary>
    public static IEnumerable<(Component Adaptor, object Instance)> On(SceneObject sceneObject)
    {
        foreach (var adaptor in sceneObject.GetComponents<ICrossBindingAdaptor>())
        {
            if (InstanceOf(adaptor) is { } instance) yield return ((Component)adaptor, instance);
        }
    }

    /// <summary>The instance the adaptor hosts, or null when it hosts none yet.</summary>
    public static object? InstanceOf(ICrossBindingAdaptor adaptor)
    {
        if (adaptor is EngineBehaviourAdapter.Adaptor generic) return generic.ILInstance;
        try
        {
            return adaptor.ILInstance;
        }
        catch (InvalidOperationException)
        {
            // Adaptors say so by throwing when the binding has not given them an instance yet.
            return null;
        }
    }
}
