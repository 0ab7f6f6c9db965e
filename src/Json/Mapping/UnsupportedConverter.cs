using System.Text.Json;

namespace Json.Mapping;

/// <summary>Stands for a type the mapper has no rule for, so the error names the field that holds such a value.</summary>
internal sealed class UnsupportedConverter<T>(ConverterCache cache, string reason) : ValueConverter<T>(cache)
{
    protected override void WriteValue(JsonWriter writer, T value) => throw JsonTypeException.Unsupported(typeof(T), reason);

    protected override T ReadValue(ref Utf8JsonReader reader) => throw JsonTypeException.Unsupported(typeof(T), reason);
}
