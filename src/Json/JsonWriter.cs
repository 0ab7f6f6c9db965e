using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Json.Mapping;

namespace Json;

/// <summary>
/// Writes JSON tokens; exporters receive the mapper's writer and must write exactly one value with it.
/// Not thread-safe: a writer belongs to the one mapping call that handed it out.
/// </summary>
public sealed class JsonWriter
{
    // A writer that grew past this is dropped rather than kept per thread, so one huge document does not pin memory.
    private const int MaxKeptCapacity = 1 << 20;

    // Non-ASCII text (Chinese notices, names) stays readable; the output is never embedded in HTML.
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = Encoder,
        MaxDepth = JsonLimits.MaxDepth + 1,
    };

    [ThreadStatic] private static JsonWriter? _spare;

    private readonly ArrayBufferWriter<byte> _buffer = new();

    private JsonWriter()
    {
        Utf8 = new Utf8JsonWriter(_buffer, Options);
    }

    internal Utf8JsonWriter Utf8 { get; }

    /// <summary>Starts an object; write member names and values, then <see cref="WriteObjectEnd"/>.</summary>
    public void WriteObjectStart() => WriteObjectStart(typeof(object));

    public void WriteObjectEnd() => Utf8.WriteEndObject();

    /// <summary>Starts an array; write its items, then <see cref="WriteArrayEnd"/>.</summary>
    public void WriteArrayStart() => WriteArrayStart(typeof(object));

    public void WriteArrayEnd() => Utf8.WriteEndArray();

    /// <summary>Writes a member name; the next value written belongs to it.</summary>
    public void WritePropertyName(string name) => Utf8.WritePropertyName(name);

    /// <summary>Writes a JSON string, or null for a null text.</summary>
    public void Write(string? value)
    {
        if (value is null) Utf8.WriteNullValue();
        else Utf8.WriteStringValue(value);
    }

    /// <summary>Writes true or false.</summary>
    public void Write(bool value) => Utf8.WriteBooleanValue(value);

    /// <summary>Writes an integer as a JSON number.</summary>
    public void Write(int value) => Utf8.WriteNumberValue(value);

    public void Write(uint value) => Utf8.WriteNumberValue(value);

    public void Write(long value) => Utf8.WriteNumberValue(value);

    public void Write(ulong value) => Utf8.WriteNumberValue(value);

    /// <summary>Writes a number in its shortest round-trip form; NaN and infinities have no JSON form and raise.</summary>
    public void Write(float value)
    {
        if (!float.IsFinite(value)) throw NonFinite(typeof(float), value.ToString(CultureInfo.InvariantCulture));
        Utf8.WriteNumberValue(value);
    }

    /// <summary>Writes a number in its shortest round-trip form; NaN and infinities have no JSON form and raise.</summary>
    public void Write(double value)
    {
        if (!double.IsFinite(value)) throw NonFinite(typeof(double), value.ToString(CultureInfo.InvariantCulture));
        Utf8.WriteNumberValue(value);
    }

    /// <summary>Writes a decimal as a JSON number, keeping its scale (1.50 stays 1.50).</summary>
    public void Write(decimal value) => Utf8.WriteNumberValue(value);

    /// <summary>Writes JSON null.</summary>
    public void WriteNull() => Utf8.WriteNullValue();

    /// <summary>Starts an object holding a value of <paramref name="type"/>, which a too deep nesting error names.</summary>
    internal void WriteObjectStart(Type type)
    {
        EnsureDepth(type);
        Utf8.WriteStartObject();
    }

    internal void WriteArrayStart(Type type)
    {
        EnsureDepth(type);
        Utf8.WriteStartArray();
    }

    /// <summary>Takes this thread's spare writer or makes one; hand it back with <see cref="Return"/>.</summary>
    internal static JsonWriter Rent()
    {
        // Taking the spare out means a nested mapping call (from inside an exporter) gets a writer of its own.
        var writer = _spare ?? new JsonWriter();
        _spare = null;
        return writer;
    }

    internal static void Return(JsonWriter writer)
    {
        if (writer._buffer.Capacity > MaxKeptCapacity) return;
        writer._buffer.ResetWrittenCount();
        writer.Utf8.Reset(writer._buffer);
        _spare = writer;
    }

    internal string ToText()
    {
        Utf8.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private void EnsureDepth(Type type)
    {
        if (Utf8.CurrentDepth >= JsonLimits.MaxDepth) throw JsonTypeException.TooDeep(type, JsonLimits.MaxDepth);
    }

    private static JsonTypeException NonFinite(Type type, string value) =>
        JsonTypeException.ForWrite(type, value, "JSON has no form for NaN or infinity");
}
