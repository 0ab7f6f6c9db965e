/*
 * Ties one public field to the converter of its type, using a getter and setter compiled once so
 * that reading and writing need no reflection per value.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Json.Mapping.Records;

internal sealed class FieldBinding<TOwner, TField> : FieldBinding<TOwner>
{
    private readonly Func<TOwner, TField> _get;
    private readonly FieldSetter<TOwner, TField>? _set;
    private readonly ValueConverter<TField> _converter;

    public FieldBinding(FieldInfo field, ConverterCache cache) : base(field.Name)
    {
        _converter = cache.Get<TField>();
        var owner = Expression.Parameter(typeof(TOwner), "owner");
        _get = Expression.Lambda<Func<TOwner, TField>>(Expression.Field(owner, field), owner).Compile();
        // An expression cannot assign to a read-only field, so the setter stays null and Read
        // skips the value.
        if (field.IsInitOnly) return;
        // By reference, so that assigning to a struct owner changes the caller's record and not a
        // copy.
        var ownerByRef = Expression.Parameter(typeof(TOwner).MakeByRefType(), "owner");
        var value = Expression.Parameter(typeof(TField), "value");
        _set = Expression.Lambda<FieldSetter<TOwner, TField>>(
            Expression.Assign(Expression.Field(ownerByRef, field), value), ownerByRef, value).Compile();
    }

    public override void Write(JsonWriter writer, TOwner owner) => _converter.Write(writer, _get(owner));

    public override void Read(ref Utf8JsonReader reader, ref TOwner owner)
    {
        // Skip passes over a whole nested object or array, leaving the reader where the record's
        // loop finds the next name.
        if (_set is null) reader.Skip();
        else _set(ref owner, _converter.Read(ref reader));
    }
}
