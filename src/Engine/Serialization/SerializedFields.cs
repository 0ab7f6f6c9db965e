using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// The serialised fields of a type: public instance fields that are neither read-only nor [NonSerialized],
/// and non-public ones marked [SerializeField], base classes first. A field is serialised only when its type is:
/// a primitive, string, enum, numeric vector, quaternion, colour, engine object, a list or array of these, or a
/// [Serializable] class or struct (a nested record).
/// </summary>
internal static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] For(Type type) => Cache.GetOrAdd(type, Collect);

    public static bool IsSerializable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color)) return true;
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (ElementType(type) is { } element) return IsSerializable(element);
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface) return false;
        return IsRecord(type);
    }

    /// <summary>A class or struct marked [Serializable]: serialised field by field.</summary>
    public static bool IsRecord(Type type) => type.IsDefined(typeof(SerializableAttribute), inherit: false);

    /// <summary>The element type of an array or <see cref="List{T}"/>, else null.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Builds an array or list of the given collection type from elements.</summary>
    public static object MakeCollection(Type collectionType, Type elementType, IReadOnlyList<object?> items)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        var fields = new List<FieldInfo>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(Declared))
            {
                var marked = field.IsDefined(typeof(SerializeFieldAttribute));
                var eligible = marked || (field.IsPublic && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute)));
                if (eligible && IsSerializable(field.FieldType)) fields.Add(field);
            }
        }
        return [.. fields];
    }
}
