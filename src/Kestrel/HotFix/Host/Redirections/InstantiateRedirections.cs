using System.Reflection;
using Engine;
using Kestrel.HotFix.Binding;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Redirections;

/// <summary>
/// What hot-fix code's cloning does: the engine copies the hierarchy, then every hot-fix instance hosted in it gets
/// an instance of its own in the copy (constructed, given the original's serialised field values as the engine copies
/// a component's, references into the copied hierarchy pointing at their copies, and activated), and class bindings
/// the copy brought along are run. Main thread only.
/// </summary>
public static class InstantiateRedirections
{
    private const BindingFlags DeclaredInstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Clones the object (a hosted hot-fix behaviour: its object) and returns the copy of
    /// <paramref name="original"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        EngineObject source = original is Component { IsHosted: true } hosted ? hosted.Counterpart : original;
        var copy = EngineObject.Instantiate(source, parent);
        if (ObjectOf(source) is not { } sourceObject || ObjectOf(copy) is not { } copyObject) return (T)copy;

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component From, Component To)>();
        Pair(sourceObject, copyObject, map, components);

        var domain = Hosting.Domain;
        var clones = new List<(Component Adaptor, object From, object To)>();
        foreach (var (from, to) in components)
        {
            if (from is ClassBind { IsRemoved: true }) ((ClassBind)to).Remove();
            if (from is ICrossBindingAdaptor adaptor && HostedInstances.InstanceOf(adaptor) is { } instance)
            {
                var view = domain.LoadedTypes[instance.GetType().FullName!];
                var clone = Hosting.Create(domain, view, runConstructor: false);
                map[instance] = clone;
                clones.Add((to, instance, clone));
            }
        }
        foreach (var (adaptor, from, to) in clones)
        {
            Host(adaptor, to, domain);
            Hosting.RunConstructor(domain, domain.LoadedTypes[to.GetType().FullName!], to);
            CopyFields(from, to, map);
        }
        foreach (var (adaptor, _, to) in clones)
        {
            if (Hosting.HotFixCreation(to.GetType()) is null)
                Log.PrintError(to.GetType().FullName + "不包含Awake方法，无法激活，已跳过");
            else Hosting.RunAdaptorCreation(adaptor);
        }

        var bindings = copyObject.GetComponentsInChildren<ClassBind>(includeInactive: true).Where(cb => !cb.IsRemoved).ToList();
        if (bindings.Count > 0) ClassBindMgr.DoBind(bindings);
        return (T)(map.GetValueOrDefault(original) ?? copy);
    }

    private static SceneObject? ObjectOf(EngineObject value) => value switch
    {
        SceneObject sceneObject => sceneObject,
        Component component => component.SceneObject,
        _ => null,
    };

    // The engine copies objects, components and children in order, skipping destroyed ones, so they pair by position.
    private static void Pair(SceneObject from, SceneObject to, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        map[from] = to;
        var fromComponents = from.GetComponents<Component>();
        var toComponents = to.GetComponents<Component>();
        for (var i = 0; i < fromComponents.Length && i < toComponents.Length; i++)
        {
            map[fromComponents[i]] = toComponents[i];
            components.Add((fromComponents[i], toComponents[i]));
        }
        var fromChildren = from.Transform.GetChildren().Where(c => !c.IsDestroyed).ToArray();
        var toChildren = to.Transform.GetChildren().Where(c => !c.IsDestroyed).ToArray();
        for (var i = 0; i < fromChildren.Length && i < toChildren.Length; i++)
            Pair(fromChildren[i].SceneObject, toChildren[i].SceneObject, map, components);
    }

    private static void Host(Component adaptor, object instance, ScriptAppDomain domain)
    {
        if (adaptor is EngineBehaviourAdapter.Adaptor generic)
        {
            generic.ILInstance = instance;
            generic.AppDomain = domain;
            if (generic.isEngineBehaviour && instance is Component hostedComponent) hostedComponent.SetCounterpart(generic);
            return;
        }
        var type = adaptor.GetType();
        type.GetField("instance", Hosting.AllMembers)?.SetValue(adaptor, instance);
        type.GetField("appdomain", Hosting.AllMembers)?.SetValue(adaptor, domain);
        if (instance is Component component) component.SetCounterpart(adaptor);
    }

    // The hot-fix classes' serialised fields, as the engine copies a component's: public ones that are not read-only or
    // [NonSerialized], and those marked [SerializeField]. The rest, the instance id among them, stay as the constructor
    // made them; the host part belongs to the new instance.
    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        var hotFixAssembly = from.GetType().Assembly;
        for (var type = from.GetType(); type is not null && type.Assembly == hotFixAssembly; type = type.BaseType)
        {
            foreach (var field in type.GetFields(DeclaredInstanceFields))
            {
                var serialised = field.IsDefined(typeof(SerializeFieldAttribute))
                    || (field.IsPublic && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute)));
                if (serialised) field.SetValue(to, CopyValue(field.GetValue(from), map));
            }
        }
    }

    // Arrays and lists are copied element by element, so the copy does not share them with the original.
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Array array:
                var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) arrayCopy.SetValue(CopyValue(array.GetValue(i), map), i);
                return arrayCopy;
            case System.Collections.IList list when value.GetType().IsGenericType
                && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (System.Collections.IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) listCopy.Add(CopyValue(item, map));
                return listCopy;
            default:
                return map.GetValueOrDefault(value) ?? value;
        }
    }
}
