/*
 * Maps bool to the JSON literals true and false and refuses other tokens, so 0, 1 or "true" is an
 * error; the base class rejects null earlier.
 */
using System.Text.Json;

namespace Json.Mapping.Scalars;

internal sealed class BooleanConverter(ConverterCache cache) : ValueConverter<bool>(cache)
{
    protected override void WriteValue(JsonWriter writer, bool value) => writer.Utf8.WriteBooleanValue(value);

    protected override bool ReadValue(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw JsonTypeException.ForValue(ref reader, typeof(bool), "expected true or false"),
    };
}
