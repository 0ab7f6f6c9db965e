/*
 * Wraps one JSON object so that each read checks the value's kind and records the field's name.
 * The typed readers all go through Optional, which does both, and throw errors built from the
 * source name and path. Nested objects get their own instance with a longer path. A caller reads
 * everything it knows and then calls EnsureNoOtherFields, which compares the object's fields with
 * the recorded names.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Facets.Skeleton;

/// <summary>
/// Reads the fields of one JSON object with errors that name the source and the field's path, and rejects fields
/// nobody read, so a misspelt key fails loudly instead of being ignored.
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement _element;
    /// <summary>
    /// Names asked for so far, whether or not the object has them.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, string path, string sourceName)
    {
        // Path and SourceName are set before the check because Error uses SourceName.
        Path = path;
        SourceName = sourceName;
        if (element.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object, found {Describe(element)}");
        _element = element;
    }

    public string Path { get; }

    public string SourceName { get; }

    /// <summary>
    /// The root has an empty path, so its fields appear without a leading dot: "bones", then
    /// "bones[2].name".
    /// </summary>
    public string FieldPath(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions.
    /// </summary>
    public SkeletonDataException Error(string fieldPath, string problem) => new(SourceName, fieldPath, problem);

    /// <summary>
    /// Null means absent only. A JSON null is a value of the wrong kind and throws, so "parent":
    /// null is an error.
    /// </summary>
    public JsonElement? Optional(string name, JsonValueKind kind)
    {
        _read.Add(name);
        if (!_element.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind != kind) throw Error(FieldPath(name), $"expected {Article(kind)}, found {Describe(value)}");
        return value;
    }

    public JsonElement Required(string name, JsonValueKind kind) =>
        Optional(name, kind) ?? throw Error(FieldPath(name), "is missing");

    /// <summary>
    /// The child keeps its own record of reads, so it needs its own EnsureNoOtherFields call; the
    /// parent's covers only the parent's level.
    /// </summary>
    public JsonFields Object(string name) => new(Required(name, JsonValueKind.Object), FieldPath(name), SourceName);

    public JsonFields? OptionalObject(string name) =>
        Optional(name, JsonValueKind.Object) is { } value ? new JsonFields(value, FieldPath(name), SourceName) : null;

    /// <summary>The elements of an array of objects; an absent optional array is empty.</summary>
    public List<JsonFields> Objects(string name, bool required)
    {
        var array = required ? Required(name, JsonValueKind.Array) : Optional(name, JsonValueKind.Array);
        var items = new List<JsonFields>();
        if (array is null) return items;
        foreach (var item in array.Value.EnumerateArray()) items.Add(new JsonFields(item, $"{FieldPath(name)}[{items.Count}]", SourceName));
        return items;
    }

    /// <summary>
    /// Rejects empty text, which OptionalString lets through.
    /// </summary>
    public string String(string name)
    {
        var text = Required(name, JsonValueKind.String).GetString()!;
        if (text.Length == 0) throw Error(FieldPath(name), "must not be empty");
        return text;
    }

    public string? OptionalString(string name) => Optional(name, JsonValueKind.String)?.GetString();

    public float Number(string name) => ToNumber(name, Required(name, JsonValueKind.Number));

    public float Number(string name, float fallback) =>
        Optional(name, JsonValueKind.Number) is { } value ? ToNumber(name, value) : fallback;

    /// <summary>A number above zero.</summary>
    public float Positive(string name)
    {
        var value = Number(name);
        if (value <= 0) throw Error(FieldPath(name), $"{Format(value)} must be above 0");
        return value;
    }

    public float NotNegative(string name) => CheckNotNegative(name, Number(name));

    public float NotNegative(string name, float fallback) => CheckNotNegative(name, Number(name, fallback));

    /// <summary>
    /// The fallback passes through this check as well, so it too must not be negative.
    /// </summary>
    private float CheckNotNegative(string name, float value)
    {
        if (value < 0) throw Error(FieldPath(name), $"{Format(value)} must not be negative");
        return value;
    }

    /// <summary>
    /// Fails for fractions such as 1.5 and for numbers outside the int range, such as 3000000000.
    /// </summary>
    public int Integer(string name, int fallback)
    {
        if (Optional(name, JsonValueKind.Number) is not { } value) return fallback;
        return value.TryGetInt32(out var result) ? result : throw Error(FieldPath(name), $"{value.GetRawText()} is not a whole number");
    }

    /// <summary>A "#RRGGBB" or "#RRGGBBAA" colour as red, green, blue, alpha in 0..1.</summary>
    public Vector4 Color(string name, Vector4? fallback = null)
    {
        // The fallback decides whether the field is required: without one, String throws when it
        // is missing, so text is null below only if a fallback exists.
        var text = fallback is null ? String(name) : OptionalString(name);
        if (text is null) return fallback!.Value;
        try
        {
            var color = Engine.Color.FromHex(text);
            // Scales bytes to 0..1: hex 80 is 128, and 128 / 255 is about 0.502.
            return new Vector4(color.R, color.G, color.B, color.A) / byte.MaxValue;
        }
        catch (FormatException e)
        {
            // Bad text becomes the same exception type as other load errors, with the parser's
            // exception kept as its cause.
            throw new SkeletonDataException(SourceName, FieldPath(name), $"\"{text}\" is not a colour #RRGGBB or #RRGGBBAA", e);
        }
    }

    /// <summary>The object's own fields, in document order.</summary>
    public IEnumerable<JsonProperty> Properties() => _element.EnumerateObject();

    /// <summary>Fails on the first field that no read asked for.</summary>
    public void EnsureNoOtherFields()
    {
        // Listing fields through Properties does not mark them as read; only a read by name does.
        foreach (var property in _element.EnumerateObject())
        {
            if (!_read.Contains(property.Name)) throw Error(FieldPath(property.Name), "is not a known field");
        }
    }

    /// <summary>
    /// At most three decimals, with a point in any culture: 0.12345 gives "0.123".
    /// </summary>
    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private float ToNumber(string name, JsonElement value)
    {
        // The finite test is needed because a literal too large for a float, such as 1e60, can be
        // parsed as infinity.
        if (!value.TryGetSingle(out var number) || !float.IsFinite(number))
        {
            throw Error(FieldPath(name), $"{value.GetRawText()} is not a finite number");
        }
        return number;
    }

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Objects and arrays are named by kind, as their raw text could be very long; other values are
    /// quoted as they stand in the JSON.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => value.GetRawText(),
    };
}
