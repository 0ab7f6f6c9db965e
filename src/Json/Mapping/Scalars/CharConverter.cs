/*
 * Writes a char as a one-character string and reads it back by decoding the string and checking
 * its length.
 */
using System.Text.Json;
using Json.Mapping.Text;

namespace Json.Mapping.Scalars;

/// <summary>A character is a JSON string of exactly one UTF-16 unit.</summary>
internal sealed class CharConverter(ConverterCache cache) : ValueConverter<char>(cache)
{
    protected override void WriteValue(JsonWriter writer, char value) => writer.Utf8.WriteStringValue([value]);

    protected override char ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = TokenText.Read(ref reader);
            if (text.Length == 1) return text[0];
        }
        throw JsonTypeException.ForValue(ref reader, typeof(char), "expected a JSON string of one character");
    }
}
