using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The registry of host component types that scene files may name, by full name or by short name.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new();

    static ComponentTypes() => RegisterAssembly(typeof(ComponentTypes).Assembly);

    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component type that scenes can create.", nameof(type));
        ByName[type.FullName ?? type.Name] = type;
        // A short name that two types share stays with the first; scenes then need the full name.
        ByName.TryAdd(type.Name, type);
    }

    /// <summary>Registers every concrete component type of the assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !typeof(Transform).IsAssignableFrom(type) && !type.IsGenericTypeDefinition)
                Register(type);
    }

    public static Type? Resolve(string name) => ByName.GetValueOrDefault(name);
}
