namespace Json;

/// <summary>
/// A JSON value for walking by hand: object (members keep their order), array, string, number or bool, or null.
/// A value of kind null becomes an object when a member is set and an array when an item is added, so trees can
/// be built from <c>new JsonData()</c>. Not thread-safe for writing.
/// </summary>
public sealed class JsonData
{
    private JsonKind kind;
    // The string, the member map or the item list, by kind.
    private object? reference;
    private long integer;
    private double real;

    /// <summary>A value of kind null.</summary>
    public JsonData()
    {
    }

    /// <summary>A string, or a value of kind null for a null text.</summary>
    public JsonData(string? value)
    {
        kind = value is null ? JsonKind.Null : JsonKind.String;
        reference = value;
    }

    /// <summary>A number of kind int.</summary>
    public JsonData(int value)
    {
        kind = JsonKind.Int;
        integer = value;
    }

    /// <summary>A number of kind long, whatever its size.</summary>
    public JsonData(long value)
    {
        kind = JsonKind.Long;
        integer = value;
    }

    /// <summary>A number of kind double; NaN and infinities cannot be written out.</summary>
    public JsonData(double value)
    {
        kind = JsonKind.Double;
        real = value;
    }

    /// <summary>A bool.</summary>
    public JsonData(bool value)
    {
        kind = JsonKind.Boolean;
        integer = value ? 1 : 0;
    }

    /// <summary>What the value holds now; a null value changes kind when it is first filled.</summary>
    public JsonKind Kind => kind;

    /// <summary>Kind tests: exactly one of these is true.</summary>
    public bool IsNull => kind == JsonKind.Null;
    public bool IsObject => kind == JsonKind.Object;
    public bool IsArray => kind == JsonKind.Array;
    public bool IsString => kind == JsonKind.String;
    public bool IsInt => kind == JsonKind.Int;
    public bool IsLong => kind == JsonKind.Long;
    public bool IsDouble => kind == JsonKind.Double;
    public bool IsBoolean => kind == JsonKind.Boolean;

    /// <summary>Number of members of an object or items of an array.</summary>
    public int Count => kind switch
    {
        JsonKind.Object => Members.Count,
        JsonKind.Array => Items.Count,
        _ => throw WrongKind("an object or an array"),
    };

    /// <summary>Member names of an object, in their order.</summary>
    public IReadOnlyList<string> Keys => kind == JsonKind.Object ? Members.Keys : throw WrongKind("an object");

    /// <summary>Gets or sets an object member; getting a missing one raises <see cref="KeyNotFoundException"/>.</summary>
    public JsonData this[string key]
    {
        get
        {
            if (kind != JsonKind.Object) throw WrongKind("an object");
            return Members.TryGetValue(key, out var member)
                ? member
                : throw new KeyNotFoundException($"The JSON object has no member \"{key}\".");
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            BecomeIfNull(JsonKind.Object);
            if (kind != JsonKind.Object) throw WrongKind("an object");
            Members[key] = value ?? new JsonData();
        }
    }

    /// <summary>Gets or replaces an array item.</summary>
    public JsonData this[int index]
    {
        get => kind == JsonKind.Array ? Items[index] : throw WrongKind("an array");
        set
        {
            if (kind != JsonKind.Array) throw WrongKind("an array");
            Items[index] = value ?? new JsonData();
        }
    }

    private OrderedDictionary<string, JsonData> Members => (OrderedDictionary<string, JsonData>)reference!;

    private List<JsonData> Items => (List<JsonData>)reference!;

    /// <summary>An empty object.</summary>
    public static JsonData CreateObject() => new() { kind = JsonKind.Object, reference = new OrderedDictionary<string, JsonData>() };

    /// <summary>An empty array.</summary>
    public static JsonData CreateArray() => new() { kind = JsonKind.Array, reference = new List<JsonData>() };

    /// <summary>Wraps a CLR value, so members and items can be set from plain values.</summary>
    public static implicit operator JsonData(string? value) => new(value);
    public static implicit operator JsonData(int value) => new(value);
    public static implicit operator JsonData(long value) => new(value);
    public static implicit operator JsonData(double value) => new(value);
    public static implicit operator JsonData(bool value) => new(value);

    /// <summary>The text of a string; null for a value of kind null.</summary>
    public static explicit operator string?(JsonData data) => data.kind switch
    {
        JsonKind.String => (string)data.reference!,
        JsonKind.Null => null,
        _ => throw data.WrongCast("a string"),
    };

    /// <summary>An int, or a long within the int range.</summary>
    public static explicit operator int(JsonData data) => data.kind switch
    {
        JsonKind.Int => (int)data.integer,
        JsonKind.Long => checked((int)data.integer),
        _ => throw data.WrongCast("an integer"),
    };

    /// <summary>An int or a long.</summary>
    public static explicit operator long(JsonData data) => data.kind is JsonKind.Int or JsonKind.Long
        ? data.integer
        : throw data.WrongCast("an integer");

    /// <summary>Any number.</summary>
    public static explicit operator double(JsonData data) => data.kind switch
    {
        JsonKind.Double => data.real,
        JsonKind.Int or JsonKind.Long => data.integer,
        _ => throw data.WrongCast("a number"),
    };

    /// <summary>A bool.</summary>
    public static explicit operator bool(JsonData data) =>
        data.kind == JsonKind.Boolean ? data.integer != 0 : throw data.WrongCast("a bool");

    /// <summary>Whether an object has a member of exactly this name.</summary>
    public bool ContainsKey(string key) => kind == JsonKind.Object ? Members.ContainsKey(key) : throw WrongKind("an object");

    /// <summary>Appends an item to an array; null is added as a value of kind null.</summary>
    public void Add(JsonData? item)
    {
        BecomeIfNull(JsonKind.Array);
        if (kind != JsonKind.Array) throw WrongKind("an array");
        Items.Add(item ?? new JsonData());
    }

    /// <summary>Compact JSON text of the value.</summary>
    public string ToJson()
    {
        var writer = JsonWriter.Rent();
        try
        {
            WriteTo(writer);
            return writer.ToText();
        }
        finally
        {
            JsonWriter.Return(writer);
        }
    }

    /// <summary>Same as <see cref="ToJson"/>.</summary>
    public override string ToString() => ToJson();

    internal void WriteTo(JsonWriter writer)
    {
        switch (kind)
        {
            case JsonKind.Object:
                writer.WriteObjectStart(typeof(JsonData));
                foreach (var (key, member) in Members)
                {
                    writer.WritePropertyName(key);
                    member.WriteTo(writer);
                }
                writer.WriteObjectEnd();
                break;
            case JsonKind.Array:
                writer.WriteArrayStart(typeof(JsonData));
                foreach (var item in Items) item.WriteTo(writer);
                writer.WriteArrayEnd();
                break;
            case JsonKind.String: writer.Write((string)reference!); break;
            case JsonKind.Int or JsonKind.Long: writer.Write(integer); break;
            case JsonKind.Double: writer.Write(real); break;
            case JsonKind.Boolean: writer.Write(integer != 0); break;
            default: writer.WriteNull(); break;
        }
    }

    private void BecomeIfNull(JsonKind container)
    {
        if (kind != JsonKind.Null) return;
        kind = container;
        reference = container == JsonKind.Object ? new OrderedDictionary<string, JsonData>() : new List<JsonData>();
    }

    private InvalidOperationException WrongKind(string expected) =>
        new($"The JSON value is {Describe(kind)}, not {expected}.");

    private InvalidCastException WrongCast(string expected) =>
        new($"The JSON value is {Describe(kind)}, not {expected}.");

    private static string Describe(JsonKind kind) => kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.Int or JsonKind.Long => "an integer",
        JsonKind.Double => "a double",
        JsonKind.String => "a string",
        JsonKind.Boolean => "a bool",
        _ => "null",
    };
}
