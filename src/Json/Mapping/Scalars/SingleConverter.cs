/*
 * Reads and writes float as a JSON number, parsing straight to single precision rather than
 * through double.
 */
using System.Text.Json;

namespace Json.Mapping.Scalars;

internal sealed class SingleConverter(ConverterCache cache) : ValueConverter<float>(cache)
{
    protected override void WriteValue(JsonWriter writer, float value) => writer.Write(value);

    protected override float ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw JsonTypeException.ForValue(ref reader, typeof(float), "expected a JSON number");
        // A number may fit double yet not float: 1e39 is above float's maximum of about 3.4e38 and
        // is refused, not turned into infinity.
        return reader.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw JsonTypeException.ForValue(ref reader, typeof(float), "out of range");
    }
}
