/*
 * Maps string to a JSON string without converting numbers or literals to text; null is handled by
 * the base class in both directions.
 */
using System.Text.Json;
using Json.Mapping.Text;

namespace Json.Mapping.Scalars;

internal sealed class StringConverter(ConverterCache cache) : ValueConverter<string>(cache)
{
    protected override void WriteValue(JsonWriter writer, string value) => writer.Utf8.WriteStringValue(value);

    protected override string ReadValue(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String
            ? TokenText.Read(ref reader)
            : throw JsonTypeException.ForValue(ref reader, typeof(string), "expected a JSON string");
}
