using System.Text.Json;

namespace Json.Mapping;

/// <summary>JSON null is no value; anything else is read and written by the underlying type's converter.</summary>
internal sealed class NullableConverter<T>(ConverterCache cache) : ValueConverter<T?>(cache)
    where T : struct
{
    private readonly ValueConverter<T> _value = cache.Get<T>();

    protected override void WriteValue(JsonWriter writer, T? nullable) => _value.Write(writer, nullable!.Value);

    protected override T? ReadValue(ref Utf8JsonReader reader) => _value.Read(ref reader);

    protected override T? ReadNull(ref Utf8JsonReader reader) => null;
}
