using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list's items in a pooled array, for walks whose callbacks may change the list: activating and
/// deactivating objects happens every time a pooled list row is shown or put away, and must not allocate each time.
/// Dispose returns the array.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}
