using System.Text.Json;

namespace Json.Mapping;

/// <summary>
/// Values declared as <see cref="object"/>: written by their runtime type (the base class dispatches), read as
/// <see cref="JsonData"/> because JSON carries no CLR type.
/// </summary>
internal sealed class ObjectConverter(ConverterCache cache) : ValueConverter<object>(cache)
{
    protected override void WriteValue(JsonWriter writer, object value)
    {
        writer.WriteObjectStart();
        writer.WriteObjectEnd();
    }

    protected override object ReadValue(ref Utf8JsonReader reader) => JsonDataConverter.ReadTree(ref reader);
}
