/*
 * Reads by the declared type of the field, not by the shape of the JSON. AssignFields matches an
 * object's members to the target's serialised fields and calls ReadValue for each; ReadValue picks
 * a reader by type, calls itself for list elements and goes back to AssignFields for nested
 * records. The place text grows on the way down, as in "body.items[2].size", so an error names the
 * exact value. The first bad value throws, and fields assigned before it keep their new values.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads serialised values from JSON into fields of their declared types: primitives, texts, enums, vectors, colours,
/// lists, nested records and references. Errors name the document, the place and the value, through the caller's
/// exception type. Used by scene files and data assets, whose texts the caller has checked (<see cref="JsonTextCheck"/>).
/// </summary>
internal sealed class SerializedValueReader
{
    private readonly Func<string, Type, EngineObject?> _assets;
    private readonly Func<long, Type, string, EngineObject>? _references;
    private readonly Func<string, string, Exception> _error;

    /// <param name="assets">Finds an asset by path for {"$asset": path}.</param>
    /// <param name="references">Resolves {"$ref": id}; null where references are not allowed.</param>
    /// <param name="error">Makes the exception for a problem at a place.</param>
    public SerializedValueReader(Func<string, Type, EngineObject?> assets, Func<long, Type, string, EngineObject>? references, Func<string, string, Exception> error)
    {
        _assets = assets;
        _references = references;
        _error = error;
    }

    /// <summary>Sets the serialised fields of <paramref name="target"/> that the JSON object names; other names are ignored.</summary>
    public void AssignFields(object target, JsonElement fields, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Error(where, "fields must be a JSON object");
        // Looks at the runtime type, so fields of derived classes are found even when the caller
        // holds a base type.
        var known = SerializedFields.For(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            // Unknown names are fields that were renamed or removed since the scene was saved.
            var field = Array.Find(known, f => f.Name == property.Name);
            // Names match exactly, case included. A field the JSON leaves out keeps its present
            // value, and when a name occurs twice the later value wins.
            if (field is not null) field.SetValue(target, ReadValue(property.Value, field.FieldType, $"{where}.{property.Name}"));
        }
    }

    /// <summary>
    /// Returns the value boxed, ready for FieldInfo.SetValue. Null is settled first, so the readers
    /// below never meet it for the value itself: it is accepted for reference types and int?, but
    /// refused for int.
    /// </summary>
    public object? ReadValue(JsonElement element, Type type, string where)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? throw Error(where, $"null is not a {type.Name}") : null;
        // An int? is read as an int, since a boxed int can be stored in an int? field.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return element.ValueKind == JsonValueKind.String ? element.GetString() : throw Error(where, "expected a text");
        // Has to come before the primitive test: bool is a primitive too, and ReadNumber would
        // refuse true and false.
        if (type == typeof(bool)) return ReadBool(element, where);
        if (type.IsEnum) return ReadEnum(element, type, where);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(element, type, where);
        // The "is var" pattern always matches; it only names the array so that it is read once,
        // and the default branch is never taken. The same holds for the three types below.
        if (type == typeof(Vector2)) return ReadVector(element, 2, where) is var v2 ? new Vector2(v2[0], v2[1]) : default;
        if (type == typeof(Vector3)) return ReadVector(element, 3, where) is var v3 ? new Vector3(v3[0], v3[1], v3[2]) : default;
        if (type == typeof(Vector4)) return ReadVector(element, 4, where) is var v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : default;
        if (type == typeof(Quaternion)) return ReadVector(element, 4, where) is var q ? new Quaternion(q[0], q[1], q[2], q[3]) : default;
        if (type == typeof(Color)) return ReadColor(element, where);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(element, type, where);
        if (SerializedFields.ElementType(type) is { } elementType)
        {
            var items = new List<object?>();
            var i = 0;
            foreach (var item in EnumerateArray(element, where)) items.Add(ReadValue(item, elementType, $"{where}[{i++}]"));
            return SerializedFields.MakeCollection(type, elementType, items);
        }
        if (!SerializedFields.IsSerializable(type)) throw Error(where, $"{type.FullName} is not a serialisable type");
        // Fields the JSON does not name keep what construction gave them. A struct stays boxed
        // while AssignFields fills it, so the changes reach the returned value.
        var record = Activator.CreateInstance(type) ?? throw Error(where, $"{type.FullName} cannot be created");
        AssignFields(record, element, where);
        return record;
    }

    /// <summary>
    /// When an object has both members, $asset wins and $ref is not looked at.
    /// </summary>
    private EngineObject? ReadReference(JsonElement element, Type type, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, "a reference must be {\"$ref\": id} or {\"$asset\": path}");
        if (element.TryGetProperty("$asset", out var asset))
        {
            var path = asset.GetString() ?? throw Error(where, "$asset must be a text");
            EngineObject? found;
            try
            {
                found = _assets(path, type);
            }
            catch (InvalidDataException exception)
            {
                // A referenced file that does not decode makes the document unusable, not the frame.
                throw Error(where, $"asset '{path}' cannot be read: {exception.Message.TrimEnd('.')}");
            }
            // A missing asset is an error and not a null field; only a JSON null gives a null
            // reference.
            return found ?? throw Error(where, $"asset '{path}' of type {type.Name} was not found");
        }
        if (!element.TryGetProperty("$ref", out var reference)) throw Error(where, "a reference needs \"$ref\" or \"$asset\"");
        if (_references is null) throw Error(where, "$ref is not allowed here; only $asset is");
        // The cast unboxes, which works only for exactly a long; asking ReadNumber for
        // typeof(long) ensures that. Whether the object fits the field's type is for the delegate
        // to judge, hence the type argument.
        return _references((long)ReadNumber(reference, typeof(long), where), type, where);
    }

    /// <summary>
    /// The length must match exactly: three numbers for a Vector4 are refused, not padded.
    /// </summary>
    private float[] ReadVector(JsonElement element, int length, string where)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != length)
            throw Error(where, $"expected an array of {length} numbers");
        return [.. element.EnumerateArray().Select((e, i) => (float)ReadNumber(e, typeof(float), $"{where}[{i}]"))];
    }

    /// <summary>
    /// The result is boxed as exactly the requested type, which the callers' casts rely on.
    /// </summary>
    public object ReadNumber(JsonElement element, Type type, string where)
    {
        if (element.ValueKind != JsonValueKind.Number) throw Error(where, $"expected a number, found {element.ValueKind}");
        try
        {
            if (type == typeof(float)) return element.GetSingle();
            if (type == typeof(double)) return element.GetDouble();
            if (type == typeof(decimal)) return element.GetDecimal();
            // Needs its own branch because Convert cannot turn a decimal into a char. The number
            // is the UTF-16 code: 65 gives 'A'.
            if (type == typeof(char)) return (char)element.GetUInt16();
            // Decimal holds every 64-bit integer exactly, which double does not. Convert checks
            // the range, so 300 for a byte overflows and is reported below; fractions round to the
            // nearest integer, halves to the even one: 2.5 gives 2, 3.5 gives 4.
            return Convert.ChangeType(element.GetDecimal(), type, CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is FormatException or OverflowException or InvalidCastException)
        {
            throw Error(where, $"{element.GetRawText()} is not a valid {type.Name}");
        }
    }

    private Color ReadColor(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.String) throw Error(where, "a colour must be a text \"#RRGGBB\" or \"#RRGGBBAA\"");
        try
        {
            return Color.FromHex(element.GetString()!);
        }
        catch (FormatException exception)
        {
            throw Error(where, exception.Message.TrimEnd('.'));
        }
    }

    /// <summary>
    /// Texts go through Enum.TryParse, which is case-sensitive here and also takes digits or a
    /// comma-separated list of names. Numbers are range-checked against the underlying type, not
    /// against the defined members.
    /// </summary>
    private object ReadEnum(JsonElement element, Type type, string where)
    {
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), out var named)) return named!;
        if (element.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, ReadNumber(element, Enum.GetUnderlyingType(type), where));
        throw Error(where, $"{element.GetRawText()} is not a {type.Name}");
    }

    public bool ReadBool(JsonElement element, string where) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(where, "expected true or false"),
    };

    /// <summary>
    /// A missing member gives null, but one that is present must be a text, so a JSON null is an
    /// error. The element must be an object, as TryGetProperty throws on other kinds.
    /// </summary>
    public string? GetString(JsonElement element, string name, string where)
    {
        if (!element.TryGetProperty(name, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Error($"{where}.{name}", "expected a text");
    }

    public JsonElement.ArrayEnumerator EnumerateArray(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw Error(where, "expected an array");

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Error(...)"
    /// inside expressions and the compiler sees that the path ends.
    /// </summary>
    public Exception Error(string where, string problem) => _error(where, problem);
}
