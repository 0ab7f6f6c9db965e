namespace Engine;

/// <summary>
/// One per-frame callback stage: the bound delegates of live components, called in registration order.
/// Removal during a call marks the entry dead; dead entries are compacted after the pass.
/// </summary>
internal sealed class CallbackList
{
    private Entry[] _entries = new Entry[InitialCapacity];
    private int _count;
    private int _dead;
    private const int InitialCapacity = 64;

    public int Count => _count - _dead;

    public Entry Add(Action call)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        var entry = new Entry(call);
        _entries[_count++] = entry;
        return entry;
    }

    public void Remove(Entry entry)
    {
        if (!entry.Alive) return;
        entry.Alive = false;
        _dead++;
    }

    /// <summary>Calls every live entry that existed when the pass began; a failing callback is logged and the pass goes on.</summary>
    public void Invoke()
    {
        var entries = _entries;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            var entry = entries[i];
            if (!entry.Alive) continue;
            try
            {
                entry.Call();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
        if (_dead > 0) Compact();
    }

    public void Clear()
    {
        Array.Clear(_entries);
        _count = _dead = 0;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
            if (_entries[i].Alive) _entries[kept++] = _entries[i];
        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
        _dead = 0;
    }

    internal sealed class Entry(Action call)
    {
        public Action Call { get; } = call;
        public bool Alive { get; set; } = true;
    }
}
