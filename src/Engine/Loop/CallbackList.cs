using System.Reflection;

namespace Engine;

/// <summary>
/// One per-frame callback stage: the live components that declare its callback, grouped by type in the order the
/// types first joined, and by registration within a type. Each type's group is run by a loop compiled for that type
/// that calls the callback directly, so a pass over thousands of components costs about what direct calls cost.
/// Removal during a pass empties the slot; empty slots are compacted after the pass.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<TypeGroup> _groups = [];
    private readonly Dictionary<Type, TypeGroup> _byType = [];

    public int Count => _groups.Sum(g => g.Count);

    public Entry Add(Component component, MethodInfo method)
    {
        var type = component.GetType();
        if (!_byType.TryGetValue(type, out var group))
        {
            group = new TypeGroup(TypedLoop.For(type, method));
            _byType.Add(type, group);
            _groups.Add(group);
        }
        return group.Add(component);
    }

    public void Remove(Entry entry) => entry.Group.Remove(entry);

    /// <summary>Calls every entry that existed when the pass began; a failing callback is logged and the pass goes on.</summary>
    public void Invoke()
    {
        // Groups added during the pass wait for the next one.
        var groupCount = _groups.Count;
        for (var g = 0; g < groupCount; g++) _groups[g].Invoke();
    }

    public void Clear()
    {
        _groups.Clear();
        _byType.Clear();
    }

    /// <summary>The place of one registered component; its index follows compaction, -1 once removed.</summary>
    internal sealed class Entry(TypeGroup group, int index)
    {
        public TypeGroup Group { get; } = group;
        public int Index { get; set; } = index;
    }

    internal sealed class TypeGroup(TypedLoop.Runner run)
    {
        private const int InitialCapacity = 16;

        private Component?[] _items = new Component?[InitialCapacity];
        private Entry?[] _entries = new Entry?[InitialCapacity];
        private int _count;
        private int _removed;

        public int Count => _count - _removed;

        public Entry Add(Component component)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _count * 2);
                Array.Resize(ref _entries, _count * 2);
            }
            var entry = new Entry(this, _count);
            _items[_count] = component;
            _entries[_count++] = entry;
            return entry;
        }

        public void Remove(Entry entry)
        {
            if (entry.Index < 0) return;
            _items[entry.Index] = null;
            entry.Index = -1;
            _removed++;
        }

        public void Invoke()
        {
            var items = _items;
            var count = _count;
            var next = 0;
            while (next < count)
            {
                try
                {
                    run(items, ref next, count);
                }
                catch (Exception exception)
                {
                    EngineLog.LogException(exception);
                    next++;
                }
            }
            if (_removed > 0) Compact();
        }

        private void Compact()
        {
            var kept = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_items[i] is null) continue;
                _items[kept] = _items[i];
                _entries[kept] = _entries[i];
                _entries[kept]!.Index = kept;
                kept++;
            }
            Array.Clear(_items, kept, _count - kept);
            Array.Clear(_entries, kept, _count - kept);
            _count = kept;
            _removed = 0;
        }
    }
}
