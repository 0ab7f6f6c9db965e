using System.Reflection;
using Engine;
using Kestrel.HotFix.Host;
using ScriptRuntime;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// Creating hot-fix instances and attaching the adaptor components that host them, shared by the class binding, the
/// redirected component calls and cloning. Main thread only.
/// </summary>
internal static class Hosting
{
    /// <summary>Every member, as the binding looks members up.</summary>
    public const BindingFlags AllMembers = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DoNotWrapExceptions;

    /// <summary>The engine's name of the creation callback.</summary>
    public const string CreationMethod = "Awake";

    /// <summary>The app domain of the loaded hot-fix assembly: the one the set-up ran for.</summary>
    public static ScriptAppDomain Domain =>
        LoadScriptRuntime.Appdomain ?? throw new InvalidOperationException("No hot-fix app domain has been set up yet");

    /// <summary>True when <paramref name="type"/> is declared in the loaded hot-fix assembly.</summary>
    public static bool IsHotFix(Type type) =>
        LoadScriptRuntime.Appdomain is { } domain
        && domain.IsHotFixType(type)
        && domain.LoadedTypes.ContainsKey((type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName ?? "");

    /// <summary>The first base of the class that is not a hot-fix class, as the runtime reports it (an adapted host
    /// class appears as its adaptor type); null for a class without one.</summary>
    public static IType? HostBase(IType type)
    {
        var current = type;
        while (current.BaseType is { IsHotFix: true } hotFixBase) current = hotFixBase;
        return current.BaseType;
    }

    /// <summary>
    /// A new instance of the hot-fix class. With its constructor the runtime creates it; without, no constructor of
    /// the hot-fix class runs, but the constructor of its first host base does, so the host part is a proper object.
    /// </summary>
    public static object Create(ScriptAppDomain domain, IType type, bool runConstructor)
    {
        if (runConstructor) return domain.Instantiate(type.FullName);
        var instance = type.CreateUninitialized();
        InitialiseHostPart(type.ReflectionType, instance);
        return instance;
    }

    /// <summary>Runs the class's own parameterless constructor on an existing instance, if it declares one.</summary>
    public static void RunConstructor(ScriptAppDomain domain, IType type, object instance)
    {
        var constructor = type.Methods.FirstOrDefault(m => m.Name == ".ctor" && m.ParameterCount == 0 && !m.IsStatic);
        if (constructor is not null) domain.Invoke(constructor, instance);
    }

    /// <summary>Adds a disabled generic adaptor hosting <paramref name="instance"/>. With <paramref name="standsIn"/> the
    /// instance is an engine behaviour: the adaptor becomes its engine-side counterpart and forwards its callbacks.</summary>
    public static EngineBehaviourAdapter.Adaptor HostGeneric(SceneObject target, object instance, ScriptAppDomain domain,
        bool standsIn)
    {
        var adaptor = target.AddComponent<EngineBehaviourAdapter.Adaptor>();
        adaptor.Enabled = false;
        adaptor.ILInstance = instance;
        adaptor.AppDomain = domain;
        if (standsIn && instance is Component component) component.SetCounterpart(adaptor);
        adaptor.isEngineBehaviour = standsIn;
        return adaptor;
    }

    /// <summary>Adds a disabled component of an adaptor class of the program's own and hands it the instance and
    /// app domain through its "instance" and "appdomain" fields.</summary>
    public static Component HostSpecial(SceneObject target, Type adaptorType, object instance, ScriptAppDomain domain)
    {
        var adaptor = target.AddComponent(adaptorType);
        if (adaptor is Behaviour behaviour) behaviour.Enabled = false;
        adaptorType.GetField("instance", AllMembers)?.SetValue(adaptor, instance);
        adaptorType.GetField("appdomain", AllMembers)?.SetValue(adaptor, domain);
        if (instance is Component component) component.SetCounterpart(adaptor);
        return adaptor;
    }

    /// <summary>An adaptor class of the program's own for the host base, when it is a component type other than the
    /// generic adaptor; else null.</summary>
    public static Type? SpecialAdaptorType(IType hostBase)
    {
        if (hostBase.FullName == typeof(EngineBehaviourAdapter.Adaptor).FullName) return null;
        var resolved = typeof(Hosting).Assembly.GetType(hostBase.FullName);
        return resolved is not null && typeof(Component).IsAssignableFrom(resolved) && typeof(ICrossBindingAdaptor).IsAssignableFrom(resolved)
            ? resolved
            : null;
    }

    /// <summary>Runs the adaptor's own creation callback (for the generic adaptor: the wait-then-create step); false
    /// when its type has none.</summary>
    public static bool RunAdaptorCreation(Component adaptor)
    {
        var awake = adaptor.GetType().GetMethod(CreationMethod, AllMembers | BindingFlags.FlattenHierarchy, Type.EmptyTypes);
        if (awake is null) return false;
        awake.Invoke(adaptor, AllMembers, null, null, null);
        return true;
    }

    /// <summary>The hot-fix class's parameterless creation method, or null.</summary>
    public static MethodInfo? HotFixCreation(Type type) => type.GetMethod(CreationMethod, AllMembers, Type.EmptyTypes);

    private static void InitialiseHostPart(Type hotFixType, object instance)
    {
        var hostBase = hotFixType.BaseType;
        while (hostBase is not null && hostBase.Assembly == hotFixType.Assembly) hostBase = hostBase.BaseType;
        if (hostBase is null || hostBase == typeof(object)) return;
        hostBase.GetConstructor(AllMembers & ~BindingFlags.Static, Type.EmptyTypes)?.Invoke(instance, AllMembers, null, null, null);
    }
}
