using Engine;
using Kestrel.HotFix.Binding;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Redirections;

/// <summary>
/// What hot-fix code's calls of adding and getting components do: for a hot-fix class, the component is an adaptor
/// hosting an instance of it, and getting it gives the hosted instance (after the object's class binding ran). Host
/// classes go to the engine unchanged. Main thread only.
/// </summary>
public static class ComponentRedirections
{
    /// <summary>Adds a component of <typeparamref name="T"/>; see <see cref="AddComponentOfType"/>.</summary>
    public static T AddComponent<T>(SceneObject sceneObject) where T : Component =>
        Hosting.IsHotFix(typeof(T)) ? (T)AddHotFix(sceneObject, typeof(T))! : sceneObject.AddComponent<T>();

    /// <summary>
    /// For a hot-fix class: creates the instance, hosts it in an adaptor on the object, runs its constructor and its
    /// creation step, and returns the instance; a class without a component adaptor base is reported and gives null.
    /// </summary>
    public static Component? AddComponentOfType(SceneObject sceneObject, Type type) =>
        Hosting.IsHotFix(type) ? AddHotFix(sceneObject, type) : sceneObject.AddComponent(type);

    /// <summary>Gets a component of <typeparamref name="T"/>; for a hot-fix class, the first hosted instance of it.</summary>
    public static T? GetComponent<T>(SceneObject sceneObject) where T : class =>
        Hosting.IsHotFix(typeof(T)) ? (T?)FindHotFix(sceneObject, typeof(T)) : sceneObject.GetComponent<T>();

    /// <summary>Gets a component of <paramref name="type"/>; for a hot-fix class, the first hosted instance of it.</summary>
    public static Component? GetComponentOfType(SceneObject sceneObject, Type type) =>
        Hosting.IsHotFix(type) ? FindHotFix(sceneObject, type) as Component : sceneObject.GetComponent(type);

    /// <summary>As <see cref="GetComponent{T}(SceneObject)"/> on the component's object.</summary>
    public static T? GetComponentOnComponent<T>(Component component) where T : class => GetComponent<T>(component.SceneObject);

    /// <summary>As <see cref="GetComponentOfType(SceneObject, Type)"/> on the component's object.</summary>
    public static Component? GetComponentOfTypeOnComponent(Component component, Type type) =>
        GetComponentOfType(component.SceneObject, type);

    private static object? FindHotFix(SceneObject sceneObject, Type type)
    {
        // Most lookups find no binding component, so the list is made only when there is one.
        if (sceneObject.GetComponent<ClassBind>() is not null) ClassBindMgr.DoBind([.. sceneObject.GetComponents<ClassBind>()]);
        return HostedInstances.On(sceneObject).Select(h => h.Instance).FirstOrDefault(type.IsInstanceOfType);
    }

    private static Component? AddHotFix(SceneObject sceneObject, Type type)
    {
        var domain = Hosting.Domain;
        var view = domain.LoadedTypes[type.FullName!];
        var hostBase = Hosting.HostBase(view);
        var adaptorType = hostBase?.ReflectionType;
        if (adaptorType is null || !typeof(Component).IsAssignableFrom(adaptorType)
            || !typeof(ICrossBindingAdaptor).IsAssignableFrom(adaptorType))
        {
            Log.PrintError($"{type.FullName} cannot be added as a component: its host base class {hostBase?.FullName ?? "System.Object"} "
                + "has no component adaptor, need to generate adapter");
            return null;
        }
        var instance = Hosting.Create(domain, view, runConstructor: false);
        var adaptor = Hosting.SpecialAdaptorType(hostBase!) is { } special
            ? Hosting.HostSpecial(sceneObject, special, instance, domain)
            : Hosting.HostGeneric(sceneObject, instance, domain, standsIn: true);
        // The constructor runs once the instance is hosted, so it already sees its scene object.
        Hosting.RunConstructor(domain, view, instance);
        if (adaptor is Behaviour behaviour) behaviour.Enabled = true;
        Hosting.RunAdaptorCreation(adaptor);
        return instance as Component;
    }
}
