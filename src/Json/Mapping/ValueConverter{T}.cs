using System.Text.Json;

namespace Json.Mapping;

/// <summary>
/// The typed form of <see cref="ValueConverter"/>. Handles null and runtime-type dispatch once for every converter:
/// a value whose runtime type differs from <typeparamref name="T"/> is written by its own type's converter.
/// </summary>
internal abstract class ValueConverter<T>(ConverterCache cache) : ValueConverter
{
    private static readonly bool MayBeDerived = !typeof(T).IsValueType && !typeof(T).IsSealed;

    protected ConverterCache Cache => cache;

    public void Write(JsonWriter writer, T value)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        if (MayBeDerived && value.GetType() != typeof(T))
        {
            cache.Get(value.GetType()).WriteBoxed(writer, value);
            return;
        }
        WriteValue(writer, value);
    }

    public T Read(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? ReadNull(ref reader) : ReadValue(ref reader);

    public override void WriteBoxed(JsonWriter writer, object? value) => Write(writer, (T)value!);

    public override object? ReadBoxed(ref Utf8JsonReader reader) => Read(ref reader);

    /// <summary>Writes a non-null value of exactly type <typeparamref name="T"/>.</summary>
    protected abstract void WriteValue(JsonWriter writer, T value);

    /// <summary>Reads a value whose first token is not null.</summary>
    protected abstract T ReadValue(ref Utf8JsonReader reader);

    protected virtual T ReadNull(ref Utf8JsonReader reader) =>
        default(T) is null ? default! : throw JsonTypeException.ForValue(ref reader, typeof(T), "the type is not nullable");
}
