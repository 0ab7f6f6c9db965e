using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Methods called by name (messages, invokes), looked up once per type, name and argument type.</summary>
public static class MessageMethods
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>A method with no parameter, or with one parameter that accepts the argument's type.</summary>
    public static MethodInfo? Find(Type type, string name, Type? argumentType) =>
        Cache.GetOrAdd((type, name, argumentType), key => Lookup(key.Item1, key.Item2, key.Item3));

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
