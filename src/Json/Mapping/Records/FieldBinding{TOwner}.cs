using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Json.Mapping.Records;

/// <summary>One public field of a record of type <typeparamref name="TOwner"/>, with its compiled accessors.</summary>
internal abstract class FieldBinding<TOwner>(string name)
{
    public string Name { get; } = name;

    /// <summary>The member name, escaped once for writing.</summary>
    public JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(name, JsonWriter.Encoder);

    /// <summary>The member name as UTF-8, for matching member names without allocating strings.</summary>
    public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(name);

    public static FieldBinding<TOwner> For(FieldInfo field, ConverterCache cache)
    {
        if (field.FieldType.IsPointer || field.FieldType.IsByRefLike)
            throw JsonTypeException.Unsupported(field.FieldType, $"field '{field.Name}' of {typeof(TOwner)} has no JSON form");
        var binding = typeof(FieldBinding<,>).MakeGenericType(typeof(TOwner), field.FieldType);
        return (FieldBinding<TOwner>)Activator.CreateInstance(binding, field, cache)!;
    }

    public abstract void Write(JsonWriter writer, TOwner owner);

    /// <summary>Reads the value the reader is on into the field; read-only fields skip it.</summary>
    public abstract void Read(ref Utf8JsonReader reader, ref TOwner owner);
}
