using System.Reflection;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Reflection;

/// <summary>
/// Reads and writes fields of hot-fix classes and objects by name, in the loader's app domain
/// (<see cref="InitKestrel.Appdomain"/>). Not for per-frame use: every call reflects. Main thread.
/// </summary>
public static class KestrelUtil
{
    private const BindingFlags AnyStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The static field <paramref name="field"/> of the hot-fix class <paramref name="type"/> (full name).
    /// An unknown class raises <see cref="KeyNotFoundException"/>, an unknown field <see cref="MissingFieldException"/>.</summary>
    public static object? GetStaticField(string type, string field) => StaticField(type, field).GetValue(null);

    /// <summary>Writes the static field; errors as <see cref="GetStaticField"/>, a value of the wrong type raises
    /// <see cref="ArgumentException"/>.</summary>
    public static void SetStaticField(string type, string field, object? newValue) =>
        StaticField(type, field).SetValue(null, newValue);

    /// <summary>The instance field <paramref name="field"/> of the hot-fix object <paramref name="instance"/>, declared
    /// by its class or a base class. An unknown field raises <see cref="MissingFieldException"/>.</summary>
    public static object? GetField(object instance, string field) => InstanceField(instance, field).GetValue(instance);

    /// <summary>Writes the instance field; errors as <see cref="GetField"/>, a value of the wrong type raises
    /// <see cref="ArgumentException"/>.</summary>
    public static void SetField(object instance, string field, object? newValue) =>
        InstanceField(instance, field).SetValue(instance, newValue);

    /// <summary>The constant the hot-fix class <paramref name="type"/> declares for its field <paramref name="field"/>,
    /// or null when the field has none; read from the definition, without running the class.</summary>
    public static object? GetConst(string type, string field) => LoadedType(type).GetConstant(field);

    private static ScriptAppDomain Domain =>
        InitKestrel.Appdomain ?? throw new InvalidOperationException("No hot-fix assembly has been loaded");

    private static IType LoadedType(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Domain.LoadedTypes.TryGetValue(type, out var found)
            ? found
            : throw new KeyNotFoundException($"No loaded hot-fix class is named {type}");
    }

    private static FieldInfo StaticField(string type, string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return LoadedType(type).ReflectionType.GetField(field, AnyStatic | BindingFlags.DeclaredOnly)
            ?? throw new MissingFieldException(type, field);
    }

    private static FieldInfo InstanceField(object instance, string field)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(field);
        if (!Domain.IsHotFixObject(instance))
            throw new ArgumentException($"{instance.GetType().FullName} is not a class of the loaded hot-fix assembly", nameof(instance));
        // Private fields of base classes are only seen on the class that declares them.
        for (var type = instance.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(field, DeclaredInstance) is { } found)
                return found;
        }
        throw new MissingFieldException(instance.GetType().FullName, field);
    }
}
