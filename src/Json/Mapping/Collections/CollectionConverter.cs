/*
 * Maps arrays and typed collections to and from JSON arrays, with one item converter taken from
 * the cache on construction. The constructor also chooses how a list of read items becomes the
 * target type. ReadValue gathers the items in a list and passes it to that step, while WriteValue
 * sends items straight to the writer. In both directions a failing item adds its index to the
 * error on the way out.
 */
using System.Text.Json;

namespace Json.Mapping.Collections;

/// <summary>
/// Arrays and typed collections as JSON arrays. Reading needs an array, a type that a <see cref="List{T}"/> can
/// stand for (the list interfaces) or a concrete <see cref="ICollection{T}"/> with a parameterless constructor.
/// </summary>
internal sealed class CollectionConverter<TCollection, T> : ValueConverter<TCollection>
    where TCollection : IEnumerable<T>
{
    private readonly ValueConverter<T> _items;
    // Turns the items read into the target collection; null when the type cannot be created.
    private readonly Func<List<T>, TCollection>? _finish;

    public CollectionConverter(ConverterCache cache) : base(cache)
    {
        _items = cache.Get<T>();
        if (typeof(TCollection) == typeof(T[]))
        {
            _finish = list => (TCollection)(object)list.ToArray();
        }
        else if (typeof(TCollection).IsAssignableFrom(typeof(List<T>)))
        {
            // The list just read is handed over without a copy, so a target declared as
            // IEnumerable<int> receives a List<int>.
            _finish = list => (TCollection)(object)list;
        }
        else if (typeof(ICollection<T>).IsAssignableFrom(typeof(TCollection))
                 && Creators.Parameterless<ICollection<T>>(typeof(TCollection)) is { } create)
        {
            _finish = list =>
            {
                // Typed as ICollection<T>, a struct collection stays in one box while items are
                // added and is unboxed only by the final cast. A set merges duplicates here:
                // [1,1,2] gives a HashSet<int> of two items.
                var collection = create();
                foreach (var item in list) collection.Add(item);
                return (TCollection)collection;
            };
        }
    }

    protected override void WriteValue(JsonWriter writer, TCollection value)
    {
        writer.WriteArrayStart(typeof(TCollection));
        if (value is T[] array)
        {
            for (var i = 0; i < array.Length; i++) WriteItem(writer, array[i], i);
        }
        else if (value is List<T> list)
        {
            for (var i = 0; i < list.Count; i++) WriteItem(writer, list[i], i);
        }
        else
        {
            var index = 0;
            foreach (var item in value) WriteItem(writer, item, index++);
        }
        writer.WriteArrayEnd();
    }

    protected override TCollection ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw JsonTypeException.ForValue(ref reader, typeof(TCollection), "expected a JSON array");
        // Checked only when reading, so a type that cannot be created can still be written.
        if (_finish is null)
            throw JsonTypeException.ForValue(ref reader, typeof(TCollection), "the collection type cannot be created");
        var read = new List<T>();
        // The item converter must leave the reader on the item's last token. In [[1],[2]] the
        // inner reads consume their own closing brackets, so the EndArray seen here is the outer
        // one.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            try
            {
                read.Add(_items.Read(ref reader));
            }
            catch (JsonTypeException e)
            {
                // The failing item was not added, so the count equals its index: after two good
                // items, a bad third is reported as [2].
                e.AddIndex(read.Count);
                throw;
            }
        }
        return _finish(read);
    }

    private void WriteItem(JsonWriter writer, T item, int index)
    {
        try
        {
            _items.Write(writer, item);
        }
        catch (JsonTypeException e)
        {
            e.AddIndex(index);
            throw;
        }
    }
}
