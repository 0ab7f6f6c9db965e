/*
 * Maps string-keyed dictionaries to and from JSON objects, passing each value to a converter taken
 * from the cache on construction. WriteValue emits entries in the dictionary's own enumeration
 * order. ReadValue fills an instance from the factory chosen in the constructor, one name and
 * value at a time. A failing value adds its key to the error before it travels on.
 */
using System.Text.Json;
using Json.Mapping.Text;

namespace Json.Mapping.Collections;

/// <summary>
/// Dictionaries with string keys as JSON objects. A key that occurs twice keeps its last value. Reading needs a type
/// that a <see cref="Dictionary{TKey, TValue}"/> can stand for or a concrete dictionary with a parameterless constructor.
/// </summary>
internal sealed class DictionaryConverter<TDictionary, TValue> : ValueConverter<TDictionary>
    where TDictionary : IEnumerable<KeyValuePair<string, TValue>>
{
    private readonly ValueConverter<TValue> _values;
    /// <summary>
    /// Null when a standard dictionary does not fit and the type is not a mutable dictionary with a
    /// usable constructor; such a type can be written but not read.
    /// </summary>
    private readonly Func<IDictionary<string, TValue>>? _create;

    public DictionaryConverter(ConverterCache cache) : base(cache)
    {
        _values = cache.Get<TValue>();
        if (typeof(TDictionary).IsAssignableFrom(typeof(Dictionary<string, TValue>))) _create = () => new Dictionary<string, TValue>();
        else if (typeof(IDictionary<string, TValue>).IsAssignableFrom(typeof(TDictionary)))
            _create = Creators.Parameterless<IDictionary<string, TValue>>(typeof(TDictionary));
    }

    protected override void WriteValue(JsonWriter writer, TDictionary value)
    {
        writer.WriteObjectStart(typeof(TDictionary));
        foreach (var (key, item) in value)
        {
            writer.Utf8.WritePropertyName(key);
            try
            {
                _values.Write(writer, item);
            }
            catch (JsonTypeException e)
            {
                e.AddKey(key);
                throw;
            }
        }
        writer.WriteObjectEnd();
    }

    protected override TDictionary ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw JsonTypeException.ForValue(ref reader, typeof(TDictionary), "expected a JSON object");
        if (_create is null)
            throw JsonTypeException.ForValue(ref reader, typeof(TDictionary), "the dictionary type cannot be created");
        var dictionary = _create();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The key must be taken before the next Read, which moves the reader from the name to
            // the first token of its value.
            var key = TokenText.Read(ref reader);
            reader.Read();
            try
            {
                // Assigning through the indexer lets a repeated key replace the earlier entry:
                // {"a":1,"a":2} ends with a = 2, where Add would throw.
                dictionary[key] = _values.Read(ref reader);
            }
            catch (JsonTypeException e)
            {
                e.AddKey(key);
                throw;
            }
        }
        return (TDictionary)dictionary;
    }
}
