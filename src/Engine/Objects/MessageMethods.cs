using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Methods called by name (messages, invokes), looked up once per type, name and argument type.</summary>
public static class MessageMethods
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Per receiving type, its methods by name and argument type; a receiver of hot-fix code goes with its assembly.
    private static readonly MemberCache<Type, ConcurrentDictionary<(string, Type?), MethodInfo?>> Cache = new(static _ => new());

    /// <summary>A method with no parameter, or with one parameter that accepts the argument's type.</summary>
    public static MethodInfo? Find(Type type, string name, Type? argumentType)
    {
        // A lasting receiver's table must not keep a hot-fix argument type loaded: that pair is looked up each time.
        if (argumentType is { IsCollectible: true } && !type.IsCollectible) return Lookup(type, name, argumentType);
        return Cache.Get(type).GetOrAdd((name, argumentType), static (key, receiver) => Lookup(receiver, key.Item1, key.Item2), type);
    }

    private static MethodInfo? Lookup(Type type, string name, Type? argumentType)
    {
        MethodInfo? parameterless = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0) parameterless ??= method;
                else if (parameters.Length == 1 && Accepts(parameters[0].ParameterType, argumentType)) return method;
            }
        }
        return parameterless;
    }

    private static bool Accepts(Type parameter, Type? argument) =>
        argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsAssignableFrom(argument);
}
