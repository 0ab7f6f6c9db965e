using System.Text.Json;

namespace Json.Mapping;

/// <summary>Reads and writes the values of one CLR type. Made once per type and cache; shared across threads.</summary>
internal abstract class ValueConverter
{
    public abstract void WriteBoxed(JsonWriter writer, object? value);

    /// <summary>Reads the value whose first token the reader is on and leaves the reader on its last token.</summary>
    public abstract object? ReadBoxed(ref Utf8JsonReader reader);
}
