/*
 * Reads and writes decimal as a JSON number; a number in quotes is refused.
 */
using System.Text.Json;

namespace Json.Mapping.Scalars;

internal sealed class DecimalConverter(ConverterCache cache) : ValueConverter<decimal>(cache)
{
    protected override void WriteValue(JsonWriter writer, decimal value) => writer.Utf8.WriteNumberValue(value);

    protected override decimal ReadValue(ref Utf8JsonReader reader)
    {
        // TryGetDecimal throws InvalidOperationException on a token that is not a number, so the
        // kind is checked first. A false result then means the value does not fit, as with 1e29.
        if (reader.TokenType != JsonTokenType.Number)
            throw JsonTypeException.ForValue(ref reader, typeof(decimal), "expected a JSON number");
        return reader.TryGetDecimal(out var value)
            ? value
            : throw JsonTypeException.ForValue(ref reader, typeof(decimal), "out of range");
    }
}
