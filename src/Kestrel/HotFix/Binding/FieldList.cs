namespace Kestrel.HotFix.Binding;

/// <summary>The ordered values of one bound class; scene data fills <see cref="items"/>.</summary>
[Serializable]
public sealed class FieldList
{
    /// <summary>The values in assignment order.</summary>
    public List<ClassField> items = [];

    /// <summary>The number of values.</summary>
    public int Count => items.Count;

    /// <summary>The value at <paramref name="index"/>.</summary>
    public ClassField this[int index] => items[index];

    /// <summary>Appends a value.</summary>
    public void Add(ClassField field) => items.Add(field);

    /// <summary>A snapshot of the values, so a walk is not disturbed by changes to the list.</summary>
    public ClassField[] ToArray() => [.. items];
}
