using System.Text.Json;

namespace Json.Mapping.Records;

/// <summary>
/// A class or struct as a JSON object of its public instance fields. Fields are bound on first use (not when the
/// converter is made), so a record may contain itself.
/// </summary>
internal sealed class RecordConverter<T> : ValueConverter<T>
{
    private readonly Lazy<FieldBinding<T>[]> _fields;
    private readonly Func<T>? _create;

    public RecordConverter(ConverterCache cache) : base(cache)
    {
        _fields = new Lazy<FieldBinding<T>[]>(
            () => RecordLayout.PublicFields(typeof(T)).Select(field => FieldBinding<T>.For(field, cache)).ToArray());
        _create = Creators.Parameterless<T>(typeof(T));
    }

    protected override void WriteValue(JsonWriter writer, T value)
    {
        writer.WriteObjectStart(typeof(T));
        foreach (var field in _fields.Value)
        {
            writer.Utf8.WritePropertyName(field.EncodedName);
            try
            {
                field.Write(writer, value);
            }
            catch (JsonTypeException e)
            {
                e.AddField(typeof(T), field.Name);
                throw;
            }
        }
        writer.WriteObjectEnd();
    }

    protected override T ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw JsonTypeException.ForValue(ref reader, typeof(T), "expected a JSON object");
        if (_create is null)
            throw JsonTypeException.ForValue(ref reader, typeof(T), "the type has no parameterless constructor or is abstract");
        var record = _create();
        var all = _fields.Value;
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = Find(ref reader, all, ref next);
            reader.Read();
            if (field is null)
            {
                reader.Skip();
                continue;
            }
            try
            {
                field.Read(ref reader, ref record);
            }
            catch (JsonTypeException e)
            {
                e.AddField(typeof(T), field.Name);
                throw;
            }
        }
        return record;
    }

    // Members usually come in declaration order, so the field after the last match is tried first.
    private static FieldBinding<T>? Find(ref Utf8JsonReader reader, FieldBinding<T>[] all, ref int next)
    {
        try
        {
            for (var tried = 0; tried < all.Length; tried++)
            {
                var index = (next + tried) % all.Length;
                if (!reader.ValueTextEquals(all[index].Utf8Name)) continue;
                next = index + 1;
                return all[index];
            }
        }
        catch (InvalidOperationException)
        {
            // As with texts (TokenText), the reader refuses an unpaired surrogate escape only when the name is compared.
            throw JsonTypeException.ForValue(ref reader, typeof(T), "a member name holds an unpaired surrogate escape");
        }
        return null;
    }
}
