/*
 * Puts registered delegates in front of another converter for the same type. The constructor looks
 * them up once, so later calls just test fields for null. Writing uses the exporter if there is
 * one; reading picks an importer by token type, and whatever no importer takes goes to the wrapped
 * converter.
 */
using System.Text.Json;
using Json.Mapping.Text;

namespace Json.Mapping;

/// <summary>
/// Applies the registered exporter and importers of exactly type <typeparamref name="T"/> before the mapper's own
/// rules. A JSON integer goes to the int importer when it fits, else to the long one, else to the double one.
/// </summary>
internal sealed class RegisteredConverter<T> : ValueConverter<T>
{
    private readonly ValueConverter<T> _own;
    private readonly Action<T, JsonWriter>? _exporter;
    private readonly Func<string, T>? _fromString;
    private readonly Func<int, T>? _fromInt;
    private readonly Func<long, T>? _fromLong;
    private readonly Func<double, T>? _fromDouble;
    private readonly Func<bool, T>? _fromBool;

    public RegisteredConverter(ConverterCache cache, ValueConverter<T> own) : base(cache)
    {
        this._own = own;
        var registrations = cache.Registrations;
        _exporter = registrations.ExporterFor<T>();
        _fromString = registrations.ImporterFor<string, T>();
        _fromInt = registrations.ImporterFor<int, T>();
        _fromLong = registrations.ImporterFor<long, T>();
        _fromDouble = registrations.ImporterFor<double, T>();
        _fromBool = registrations.ImporterFor<bool, T>();
    }

    /// <summary>
    /// The base class has already handled null and values of a derived type, so the exporter gets a
    /// non-null value of exactly T.
    /// </summary>
    protected override void WriteValue(JsonWriter writer, T value)
    {
        if (_exporter is null) _own.Write(writer, value);
        else _exporter(value, writer);
    }

    protected override T ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String when _fromString is not null:
                return _fromString(TokenText.Read(ref reader));
            case JsonTokenType.Number:
                // With all three importers set, 5 goes to int, 3000000000 to long and 1.5 to
                // double. A failed TryGet leaves the reader on its token, so the next attempt, or
                // the wrapped converter, sees the same number.
                if (_fromInt is not null && reader.TryGetInt32(out var small)) return _fromInt(small);
                if (_fromLong is not null && reader.TryGetInt64(out var large)) return _fromLong(large);
                if (_fromDouble is not null && reader.TryGetDouble(out var real)) return _fromDouble(real);
                break;
            case JsonTokenType.True when _fromBool is not null:
                return _fromBool(true);
            case JsonTokenType.False when _fromBool is not null:
                return _fromBool(false);
        }
        return _own.Read(ref reader);
    }

    /// <summary>
    /// Null bypasses the importers; the wrapped converter decides whether T accepts it.
    /// </summary>
    protected override T ReadNull(ref Utf8JsonReader reader) => _own.Read(ref reader);
}
