namespace Json;

/// <summary>
/// A JSON value for walking by hand: object (members keep their order), array, string, number or bool, or null.
/// A value of kind null becomes an object when a member is set and an array when an item is added, so trees can
/// be built from <c>new JsonData()</c>. Not thread-safe for writing.
/// </summary>
public sealed class JsonData
{
    private JsonKind _kind;
    // The string, the member map or the item list, by kind.
    private object? _reference;
    private long _integer;
    private double _real;

    /// <summary>A value of kind null.</summary>
    public JsonData()
    {
    }

    /// <summary>A string, or a value of kind null for a null text.</summary>
    public JsonData(string? value)
    {
        _kind = value is null ? JsonKind.Null : JsonKind.String;
        _reference = value;
    }

    /// <summary>A number of kind int.</summary>
    public JsonData(int value)
    {
        _kind = JsonKind.Int;
        _integer = value;
    }

    /// <summary>A number of kind long, whatever its size.</summary>
    public JsonData(long value)
    {
        _kind = JsonKind.Long;
        _integer = value;
    }

    /// <summary>A number of kind double; NaN and infinities cannot be written out.</summary>
    public JsonData(double value)
    {
        _kind = JsonKind.Double;
        _real = value;
    }

    /// <summary>A bool.</summary>
    public JsonData(bool value)
    {
        _kind = JsonKind.Boolean;
        _integer = value ? 1 : 0;
    }

    /// <summary>What the value holds now; a null value changes kind when it is first filled.</summary>
    public JsonKind Kind => _kind;

    /// <summary>Kind tests: exactly one of these is true.</summary>
    public bool IsNull => _kind == JsonKind.Null;
    public bool IsObject => _kind == JsonKind.Object;
    public bool IsArray => _kind == JsonKind.Array;
    public bool IsString => _kind == JsonKind.String;
    public bool IsInt => _kind == JsonKind.Int;
    public bool IsLong => _kind == JsonKind.Long;
    public bool IsDouble => _kind == JsonKind.Double;
    public bool IsBoolean => _kind == JsonKind.Boolean;

    /// <summary>Number of members of an object or items of an array.</summary>
    public int Count => _kind switch
    {
        JsonKind.Object => Members.Count,
        JsonKind.Array => Items.Count,
        _ => throw WrongKind("an object or an array"),
    };

    /// <summary>Member names of an object, in their order.</summary>
    public IReadOnlyList<string> Keys => _kind == JsonKind.Object ? Members.Keys : throw WrongKind("an object");

    /// <summary>Gets or sets an object member; getting a missing one raises <see cref="KeyNotFoundException"/>.</summary>
    public JsonData this[string key]
    {
        get
        {
            if (_kind != JsonKind.Object) throw WrongKind("an object");
            return Members.TryGetValue(key, out var member)
                ? member
                : throw new KeyNotFoundException($"The JSON object has no member \"{key}\".");
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            BecomeIfNull(JsonKind.Object);
            if (_kind != JsonKind.Object) throw WrongKind("an object");
            Members[key] = value ?? new JsonData();
        }
    }

    /// <summary>Gets or replaces an array item.</summary>
    public JsonData this[int index]
    {
        get => _kind == JsonKind.Array ? Items[index] : throw WrongKind("an array");
        set
        {
            if (_kind != JsonKind.Array) throw WrongKind("an array");
            Items[index] = value ?? new JsonData();
        }
    }

    private OrderedDictionary<string, JsonData> Members => (OrderedDictionary<string, JsonData>)_reference!;

    private List<JsonData> Items => (List<JsonData>)_reference!;

    /// <summary>An empty object.</summary>
    public static JsonData CreateObject() => new() { _kind = JsonKind.Object, _reference = new OrderedDictionary<string, JsonData>() };

    /// <summary>An empty array.</summary>
    public static JsonData CreateArray() => new() { _kind = JsonKind.Array, _reference = new List<JsonData>() };

    /// <summary>Wraps a CLR value, so members and items can be set from plain values.</summary>
    public static implicit operator JsonData(string? value) => new(value);
    public static implicit operator JsonData(int value) => new(value);
    public static implicit operator JsonData(long value) => new(value);
    public static implicit operator JsonData(double value) => new(value);
    public static implicit operator JsonData(bool value) => new(value);

    /// <summary>The text of a string; null for a value of kind null.</summary>
    public static explicit operator string?(JsonData data) => data._kind switch
    {
        JsonKind.String => (string)data._reference!,
        JsonKind.Null => null,
        _ => throw data.WrongCast("a string"),
    };

    /// <summary>An int, or a long within the int range.</summary>
    public static explicit operator int(JsonData data) => data._kind switch
    {
        JsonKind.Int => (int)data._integer,
        JsonKind.Long => checked((int)data._integer),
        _ => throw data.WrongCast("an integer"),
    };

    /// <summary>An int or a long.</summary>
    public static explicit operator long(JsonData data) => data._kind is JsonKind.Int or JsonKind.Long
        ? data._integer
        : throw data.WrongCast("an integer");

    /// <summary>Any number.</summary>
    public static explicit operator double(JsonData data) => data._kind switch
    {
        JsonKind.Double => data._real,
        JsonKind.Int or JsonKind.Long => data._integer,
        _ => throw data.WrongCast("a number"),
    };

    /// <summary>A bool.</summary>
    public static explicit operator bool(JsonData data) =>
        data._kind == JsonKind.Boolean ? data._integer != 0 : throw data.WrongCast("a bool");

    /// <summary>Whether an object has a member of exactly this name.</summary>
    public bool ContainsKey(string key) => _kind == JsonKind.Object ? Members.ContainsKey(key) : throw WrongKind("an object");

    /// <summary>Appends an item to an array; null is added as a value of kind null.</summary>
    public void Add(JsonData? item)
    {
        BecomeIfNull(JsonKind.Array);
        if (_kind != JsonKind.Array) throw WrongKind("an array");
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
        switch (_kind)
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
            case JsonKind.String: writer.Write((string)_reference!); break;
            case JsonKind.Int or JsonKind.Long: writer.Write(_integer); break;
            case JsonKind.Double: writer.Write(_real); break;
            case JsonKind.Boolean: writer.Write(_integer != 0); break;
            default: writer.WriteNull(); break;
        }
    }

    private void BecomeIfNull(JsonKind container)
    {
        if (_kind != JsonKind.Null) return;
        _kind = container;
        _reference = container == JsonKind.Object ? new OrderedDictionary<string, JsonData>() : new List<JsonData>();
    }

    private InvalidOperationException WrongKind(string expected) =>
        new($"The JSON value is {Describe(_kind)}, not {expected}.");

    private InvalidCastException WrongCast(string expected) =>
        new($"The JSON value is {Describe(_kind)}, not {expected}.");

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
