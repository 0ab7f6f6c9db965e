/*
 * Plays Android classes on the desktop by running reflection over .NET types looked up by Android
 * class name. Construct and Call strip the wrappers from their arguments, take a public member
 * that accepts them and invoke it through Run, which rewraps what the member throws; GetStatic
 * reads a static value directly. Convert turns a raw result into the type asked for, wrapping it
 * again when that is an AndroidObject. They share one name-to-type table, so a class must be
 * registered before its name is resolved.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Resolves Android class names to the desktop stand-ins that play them. A stand-in is a plain .NET class registered
/// under the Android name; its public constructors, methods and static fields are what the Android side offers.
/// A name without a stand-in fails as a missing Android class would. Thread-safe.
/// </summary>
public static class AndroidBridge
{
    /// <summary>The engine's Android player class, whose static field "currentActivity" is the running activity.</summary>
    public const string EnginePlayerClass = "com.kestrel.engine.EnginePlayer";

    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;
    private const BindingFlags PublicStatic = BindingFlags.Public | BindingFlags.Static;

    /// <summary>
    /// Keyed by the exact Android name; registering a name again replaces its type.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type> StandIns = new();

    /// <summary>
    /// Runs after the field initialisers, so the table exists by the time the default entry goes
    /// in.
    /// </summary>
    static AndroidBridge() => RegisterDefaults();

    /// <summary>Registers the stand-in that plays the Android class <paramref name="className"/>.</summary>
    public static void Register(string className, Type standIn) => StandIns[className] = standIn;

    public static bool IsRegistered(string className) => StandIns.ContainsKey(className);

    internal static Type Resolve(string className) =>
        StandIns.TryGetValue(className, out var type)
            ? type
            : throw new AndroidBridgeException($"java.lang.ClassNotFoundException: {className}");

    internal static object Construct(string className, object?[] args)
    {
        var type = Resolve(className);
        var values = Unwrap(args);
        var constructor = type.GetConstructors().FirstOrDefault(c => Accepts(c.GetParameters(), values))
            ?? throw new AndroidBridgeException($"java.lang.NoSuchMethodError: no constructor of {className} takes ({Describe(values)})");
        return Run(className, "<init>", () => constructor.Invoke(values))!;
    }

    /// <summary>
    /// With a target, its runtime type is searched and className only words the errors; a null
    /// target means a static call on the registered type.
    /// </summary>
    internal static object? Call(string className, object? target, string method, object?[] args)
    {
        var type = target?.GetType() ?? Resolve(className);
        var values = Unwrap(args);
        var found = type.GetMethods(target is null ? PublicStatic : PublicInstance)
            .FirstOrDefault(m => m.Name == method && Accepts(m.GetParameters(), values))
            ?? throw new AndroidBridgeException(
                $"java.lang.NoSuchMethodError: no {(target is null ? "static " : "")}method with name='{method}' taking ({Describe(values)}) in class {className}");
        return Run(className, method, () => found.Invoke(target, values));
    }

    internal static object? GetStatic(string className, string field)
    {
        var type = Resolve(className);
        var member = (MemberInfo?)type.GetField(field, PublicStatic) ?? type.GetProperty(field, PublicStatic)
            ?? throw new AndroidBridgeException($"java.lang.NoSuchFieldError: no static field with name='{field}' in class {className}");
        return member is FieldInfo f ? f.GetValue(null) : ((PropertyInfo)member).GetValue(null);
    }

    /// <summary>Converts a value the Android side returned into what the engine side asked for.</summary>
    internal static T? Convert<T>(string className, string member, object? value)
    {
        if (typeof(T) == typeof(AndroidObject))
            return value is null ? default : (T)(object)AndroidObject.Wrap(value, NameOf(value.GetType()));
        if (value is null) return default;
        // Unboxing is exact: a returned int satisfies int, but asking for long throws.
        if (value is T typed) return typed;
        throw new AndroidBridgeException($"{className}.{member} returned {value.GetType().Name}, not {typeof(T).Name}");
    }

    /// <summary>
    /// Without a match the default pair has a null Key, so the .NET type name is used instead.
    /// </summary>
    private static string NameOf(Type standIn) =>
        StandIns.FirstOrDefault(e => e.Value == standIn).Key ?? standIn.FullName ?? standIn.Name;

    private static object? Run(string className, string member, Func<object?> call)
    {
        try
        {
            // Reflection wraps what the member throws; only that wrapper is caught, and its inner
            // exception supplies the message.
            return call();
        }
        catch (TargetInvocationException exception) when (exception.InnerException is { } inner)
        {
            throw new AndroidBridgeException($"{className}.{member} failed: {inner.Message}", inner);
        }
    }

    private static object?[] Unwrap(object?[] args) =>
        [.. args.Select(a => a is AndroidObject wrapped ? wrapped.Instance : a)];

    private static bool Accepts(ParameterInfo[] parameters, object?[] values)
    {
        if (parameters.Length != values.Length) return false;
        for (var i = 0; i < values.Length; i++)
        {
            var type = parameters[i].ParameterType;
            // Null fits reference types only, so even int? refuses it, and nothing is widened: (5,
            // null) fits (int, string) but not (long, string).
            if (values[i] is null ? type.IsValueType : !type.IsInstanceOfType(values[i])) return false;
        }
        return true;
    }

    private static string Describe(object?[] values) => string.Join(", ", values.Select(v => v?.GetType().Name ?? "null"));

    private static void RegisterDefaults() => Register(EnginePlayerClass, typeof(DesktopEnginePlayer));
}
