using System.Text.Json;
using Json.Mapping.Text;

namespace Json.Mapping;

/// <summary>
/// Applies the registered exporter and importers of exactly type <typeparamref name="T"/> before the mapper's own
/// rules. A JSON integer goes to the int importer when it fits, else to the long one, else to the double one.
/// </summary>
internal sealed class RegisteredConverter<T> : ValueConverter<T>
{
    private readonly ValueConverter<T> own;
    private readonly Action<T, JsonWriter>? exporter;
    private readonly Func<string, T>? fromString;
    private readonly Func<int, T>? fromInt;
    private readonly Func<long, T>? fromLong;
    private readonly Func<double, T>? fromDouble;
    private readonly Func<bool, T>? fromBool;

    public RegisteredConverter(ConverterCache cache, ValueConverter<T> own) : base(cache)
    {
        this.own = own;
        var registrations = cache.Registrations;
        exporter = registrations.ExporterFor<T>();
        fromString = registrations.ImporterFor<string, T>();
        fromInt = registrations.ImporterFor<int, T>();
        fromLong = registrations.ImporterFor<long, T>();
        fromDouble = registrations.ImporterFor<double, T>();
        fromBool = registrations.ImporterFor<bool, T>();
    }

    protected override void WriteValue(JsonWriter writer, T value)
    {
        if (exporter is null) own.Write(writer, value);
        else exporter(value, writer);
    }

    protected override T ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String when fromString is not null:
                return fromString(TokenText.Read(ref reader));
            case JsonTokenType.Number:
                if (fromInt is not null && reader.TryGetInt32(out var small)) return fromInt(small);
                if (fromLong is not null && reader.TryGetInt64(out var large)) return fromLong(large);
                if (fromDouble is not null && reader.TryGetDouble(out var real)) return fromDouble(real);
                break;
            case JsonTokenType.True when fromBool is not null:
                return fromBool(true);
            case JsonTokenType.False when fromBool is not null:
                return fromBool(false);
        }
        return own.Read(ref reader);
    }

    protected override T ReadNull(ref Utf8JsonReader reader) => own.Read(ref reader);
}
