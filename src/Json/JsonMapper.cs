using System.Reflection;
using Json.Mapping;
using Json.Mapping.Text;

namespace Json;

/// <summary>
/// Maps CLR values to JSON text and back. Thread-safe; per-type accessors are compiled on first use and cached.
/// <para><b>Records.</b> A class or struct is a JSON object of its public instance fields: base class fields first,
/// each class's fields in declaration order, member names exactly as declared. Properties, static and non-public
/// fields are not mapped. Read-only fields are written but skipped when reading. Reading matches member names
/// exactly, ignores unknown members, leaves fields without a member at their initial value, and needs a
/// parameterless constructor (public or not). A value is written by its runtime type, so a derived record writes its
/// own fields; a struct with no public fields (a date, say) is refused rather than written as <c>{}</c>.</para>
/// <para><b>Scalars.</b> Strings and chars (one-character strings) as JSON strings; bools; every integer width,
/// float, double and decimal as JSON numbers, range-checked when read (an integer target takes any integral number,
/// so 1.0 and 1e3 too); enums as their number, read from a number or an exact member name. NaN and infinities have
/// no JSON form and raise. Nullable types and reference types take JSON null; other value types refuse it.</para>
/// <para><b>Containers.</b> Arrays, lists and other typed collections as JSON arrays; dictionaries with string keys
/// as JSON objects (the last of duplicate keys wins). A value declared as <see cref="object"/> is written by its
/// runtime type and read as <see cref="JsonData"/>.</para>
/// <para><b>Registry.</b> Exporters and importers registered for exactly a value's type are used before the rules
/// above. An importer receives a JSON string as <see cref="string"/>, a bool as <see cref="bool"/> and a number as
/// <see cref="int"/> when it is an integer that fits, else <see cref="long"/>, else <see cref="double"/> (the first
/// of those with an importer for the target type); JSON null and containers always take the rules above. Errors
/// raised by exporters and importers reach the caller unchanged. Registrations are process-wide and apply to calls
/// that start after them.</para>
/// <para><b>Text.</b> Empty or white-space text reads as JSON null. Malformed text raises
/// <see cref="JsonParseException"/>; a value that cannot become its target raises <see cref="JsonTypeException"/>.
/// Output is compact, with non-ASCII text left unescaped. Nesting is limited to 256 levels both ways.</para>
/// </summary>
public static class JsonMapper
{
    private static readonly Lock RegistryLock = new();
    private static volatile ConverterCache _converters = new(Registrations.None);

    /// <summary>JSON text of <paramref name="value"/>; "null" for null.</summary>
    public static string ToJson(object? value)
    {
        var cache = _converters;
        var writer = JsonWriter.Rent();
        try
        {
            if (value is null) writer.WriteNull();
            else cache.Get(value.GetType()).WriteBoxed(writer, value);
            return writer.ToText();
        }
        finally
        {
            JsonWriter.Return(writer);
        }
    }

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>; default for JSON null.</summary>
    public static T? ToObject<T>(string json) => (T?)JsonTextReader.Read(json, _converters.Get(typeof(T)));

    /// <summary>A new value of <paramref name="type"/> read from <paramref name="json"/>; null for JSON null.</summary>
    public static object? ToObject(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return JsonTextReader.Read(json, _converters.Get(type));
    }

    /// <summary>The generic value of <paramref name="json"/>; JSON null gives a value of kind null.</summary>
    public static JsonData ToObject(string json) =>
        (JsonData?)JsonTextReader.Read(json, _converters.Get(typeof(JsonData))) ?? new JsonData();

    /// <summary>Writes values of exactly type <typeparamref name="T"/> with <paramref name="exporter"/>, which must
    /// write one JSON value. Replaces an earlier exporter for the type.</summary>
    public static void RegisterExporter<T>(Action<T, JsonWriter> exporter)
    {
        ArgumentNullException.ThrowIfNull(exporter);
        Change(registrations => registrations.WithExporter(typeof(T), exporter));
    }

    /// <summary>Reads JSON values of kind <typeparamref name="TJson"/> (string, int, long, double or bool) into
    /// <typeparamref name="TValue"/> with <paramref name="importer"/>. Replaces an earlier importer for the pair.</summary>
    public static void RegisterImporter<TJson, TValue>(Func<TJson, TValue> importer)
    {
        ArgumentNullException.ThrowIfNull(importer);
        if (!Registrations.JsonKinds.Contains(typeof(TJson)))
        {
            throw new ArgumentException(
                $"An importer reads a JSON string, int, long, double or bool, not {typeof(TJson)}.", nameof(importer));
        }
        Change(registrations => registrations.WithImporter(typeof(TJson), typeof(TValue), importer));
    }

    /// <summary>Removes every exporter.</summary>
    public static void UnregisterExporters() => Change(registrations => registrations.WithoutExporters());

    /// <summary>Removes every importer.</summary>
    public static void UnregisterImporters() => Change(registrations => registrations.WithoutImporters());

    /// <summary>
    /// Lets go of everything that refers to <paramref name="assembly"/>: every converter made so far (they are made
    /// again on use) and the exporters and importers whose value type or code comes from it. For a collectible
    /// assembly about to unload, which a cached converter or a registration would otherwise keep loaded.
    /// </summary>
    public static void Forget(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Change(registrations => registrations.Without(assembly));
    }

    private static void Change(Func<Registrations, Registrations> change)
    {
        lock (RegistryLock) _converters = new ConverterCache(change(_converters.Registrations));
    }
}
