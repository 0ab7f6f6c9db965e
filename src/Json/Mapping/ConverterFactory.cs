/*
 * Chooses a converter by testing the type against an ordered list of cases, where the first match
 * wins. Exact scalar types come first, then enums, nullables, delegates, arrays, dictionaries and
 * other collections, and whatever is left becomes a record. The order matters because many types
 * fit several cases. ConverterCache calls Create, then wraps the result if a registration covers
 * the type.
 */
using System.Reflection;
using Json.Mapping.Collections;
using Json.Mapping.Records;
using Json.Mapping.Scalars;

namespace Json.Mapping;

/// <summary>Picks the mapper's own converter for a type. Reflection happens here, once per type.</summary>
internal static class ConverterFactory
{
    private static readonly HashSet<Type> IntegerTypes =
    [
        typeof(sbyte), typeof(byte), typeof(short), typeof(ushort),
        typeof(int), typeof(uint), typeof(long), typeof(ulong),
    ];

    public static ValueConverter Create(Type type, ConverterCache cache)
    {
        // These types cannot be type arguments of a converter, so not even an UnsupportedConverter
        // can be built for them and the error is raised at once.
        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters)
            throw JsonTypeException.Unsupported(type, "pointers, by-ref and open generic types have no JSON form");

        // Must precede the collection test, since a string is also an IEnumerable<char>.
        if (type == typeof(string)) return new StringConverter(cache);
        if (type == typeof(bool)) return new BooleanConverter(cache);
        if (type == typeof(char)) return new CharConverter(cache);
        if (type == typeof(float)) return new SingleConverter(cache);
        if (type == typeof(double)) return new DoubleConverter(cache);
        if (type == typeof(decimal)) return new DecimalConverter(cache);
        if (IntegerTypes.Contains(type)) return Instantiate(typeof(IntegerConverter<>), [type], cache);
        if (type == typeof(JsonData)) return new JsonDataConverter(cache);
        if (type == typeof(object)) return new ObjectConverter(cache);
        if (type.IsEnum) return CreateEnum(type, cache);

        // Must precede the opaque struct test, which would reject Nullable<T> for having only
        // private fields. For int? this yields int and a NullableConverter<int>.
        var nullableOf = Nullable.GetUnderlyingType(type);
        if (nullableOf is not null) return Instantiate(typeof(NullableConverter<>), [nullableOf], cache);

        if (typeof(Delegate).IsAssignableFrom(type)) return Unsupported(type, cache, "delegates have no JSON form");

        if (type.IsArray)
        {
            // An int[][] passes with int[] as its item type; an int[,] does not.
            return type.IsSZArray
                ? Instantiate(typeof(CollectionConverter<,>), [type, type.GetElementType()!], cache)
                : Unsupported(type, cache, "only one-dimensional arrays are mapped");
        }

        // Tested before IEnumerable<>, because a Dictionary<string, int> is also a sequence of
        // key-value pairs and would otherwise become a JSON array.
        var dictionary = FindGeneric(type, typeof(IDictionary<,>)) ?? FindGeneric(type, typeof(IReadOnlyDictionary<,>));
        if (dictionary is not null)
        {
            var (key, value) = (dictionary.GetGenericArguments()[0], dictionary.GetGenericArguments()[1]);
            return key == typeof(string)
                ? Instantiate(typeof(DictionaryConverter<,>), [type, value], cache)
                : Unsupported(type, cache, "dictionary keys must be strings");
        }

        var enumerable = FindGeneric(type, typeof(IEnumerable<>));
        if (enumerable is not null)
            return Instantiate(typeof(CollectionConverter<,>), [type, enumerable.GetGenericArguments()[0]], cache);
        // Reached only when no generic interface was found, because typed collections implement
        // the untyped one too. ArrayList ends here.
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            return Unsupported(type, cache, "untyped collections are not mapped; use a typed list or array");

        if (IsOpaqueStruct(type))
        {
            return Unsupported(type, cache,
                "the struct has no public fields, so its value would be lost; register an exporter and an importer");
        }
        return Instantiate(typeof(RecordConverter<>), [type], cache);
    }

    /// <summary>
    /// Constructor arguments are matched at run time, so changing a converter's constructor still
    /// compiles but fails when that converter is first made.
    /// </summary>
    public static ValueConverter Instantiate(Type openConverter, Type[] typeArguments, params object[] arguments) =>
        (ValueConverter)Activator.CreateInstance(openConverter.MakeGenericType(typeArguments), arguments)!;

    private static ValueConverter CreateEnum(Type type, ConverterCache cache)
    {
        var underlying = Enum.GetUnderlyingType(type);
        return IntegerTypes.Contains(underlying)
            ? Instantiate(typeof(EnumConverter<,>), [type, underlying], cache)
            : Unsupported(type, cache, "enums must have an integer underlying type");
    }

    /// <summary>
    /// Returns a converter instead of throwing, so that ConverterCache can still go on to wrap it
    /// for a type that has a registration.
    /// </summary>
    private static ValueConverter Unsupported(Type type, ConverterCache cache, string reason) =>
        Instantiate(typeof(UnsupportedConverter<>), [type], cache, reason);

    /// <summary>
    /// The type itself is checked first because GetInterfaces on an interface leaves out that
    /// interface, as with a field declared as IEnumerable&lt;int&gt;.
    /// </summary>
    private static Type? FindGeneric(Type type, Type openInterface)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == openInterface) return type;
        return type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == openInterface);
    }

    /// <summary>
    /// True for structs such as DateTime, whose state is all in private fields and which would be
    /// written as {}. A struct with no instance fields at all has nothing to lose and is mapped as
    /// a record.
    /// </summary>
    private static bool IsOpaqueStruct(Type type)
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return type.IsValueType
            && type.GetFields(BindingFlags.Instance | BindingFlags.Public).Length == 0
            && type.GetFields(Instance).Length > 0;
    }
}
