/*
 * Reads and writes double as a JSON number, refusing other tokens before the reader tries to parse
 * them.
 */
using System.Text.Json;

namespace Json.Mapping.Scalars;

internal sealed class DoubleConverter(ConverterCache cache) : ValueConverter<double>(cache)
{
    protected override void WriteValue(JsonWriter writer, double value) => writer.Write(value);

    protected override double ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw JsonTypeException.ForValue(ref reader, typeof(double), "expected a JSON number");
        // The finite check keeps a literal beyond double's range, such as 1e400, from coming back
        // as infinity; it is reported as out of range.
        return reader.TryGetDouble(out var value) && double.IsFinite(value)
            ? value
            : throw JsonTypeException.ForValue(ref reader, typeof(double), "out of range");
    }
}
