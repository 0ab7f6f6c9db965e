/*
 * Builds a JsonData tree by recursive descent over the reader's tokens, and writes one by letting
 * the tree write itself. ReadTree is static so that ObjectConverter can use it for values declared
 * as object. It calls itself for nested values instead of asking the cache, so converters and
 * registrations play no part below the top value.
 */
using System.Text.Json;
using Json.Mapping.Text;

namespace Json.Mapping;

/// <summary>Reads any JSON value into a <see cref="JsonData"/> tree; JSON null becomes a value of kind null.</summary>
internal sealed class JsonDataConverter(ConverterCache cache) : ValueConverter<JsonData>(cache)
{
    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last, which the loops
    /// here rely on to find the next member or item.
    /// </summary>
    public static JsonData ReadTree(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = JsonData.CreateObject();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = TokenText.Read(ref reader);
                    reader.Read();
                    members[key] = ReadTree(ref reader);
                }
                return members;
            case JsonTokenType.StartArray:
                var items = JsonData.CreateArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadTree(ref reader));
                return items;
            case JsonTokenType.String:
                return new JsonData(TokenText.Read(ref reader));
            case JsonTokenType.Number:
                // The narrowest type that fits wins: 5 becomes an int, 3000000000 a long, and 1.5
                // or 9223372036854775808 a double.
                if (reader.TryGetInt32(out var small)) return new JsonData(small);
                if (reader.TryGetInt64(out var large)) return new JsonData(large);
                // The finite check is needed because a number such as 1e400 can parse successfully
                // as infinity.
                return reader.TryGetDouble(out var real) && double.IsFinite(real)
                    ? new JsonData(real)
                    : throw JsonTypeException.ForValue(ref reader, typeof(double), "out of range");
            case JsonTokenType.True:
                return new JsonData(true);
            case JsonTokenType.False:
                return new JsonData(false);
            // Nulls inside objects and arrays arrive here, not in ReadNull, because the recursion
            // bypasses it.
            default:
                return new JsonData();
        }
    }

    protected override void WriteValue(JsonWriter writer, JsonData value) => value.WriteTo(writer);

    protected override JsonData ReadValue(ref Utf8JsonReader reader) => ReadTree(ref reader);

    protected override JsonData ReadNull(ref Utf8JsonReader reader) => new();
}
