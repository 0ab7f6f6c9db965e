namespace Engine;

/// <summary>
/// Components in the order they joined, each at most once, with constant-time joining and leaving: a component that
/// leaves leaves an empty slot, dropped at the next snapshot's clean-up. Thousands of components joining and leaving
/// in one frame stay linear. Main thread.
/// </summary>
internal sealed class ComponentQueue
{
    private readonly List<Component?> _slots = [];
    private readonly Dictionary<Component, int> _index = [];

    public int Count => _index.Count;

    /// <summary>Appends the component unless it is queued already.</summary>
    public void Add(Component component)
    {
        if (_index.TryAdd(component, _slots.Count)) _slots.Add(component);
    }

    public void Remove(Component component)
    {
        if (_index.Remove(component, out var slot)) _slots[slot] = null;
    }

    /// <summary>The queued components in joining order.</summary>
    public Component[] ToArray()
    {
        Compact();
        return [.. _slots!];
    }

    public void Clear()
    {
        _slots.Clear();
        _index.Clear();
    }

    private void Compact()
    {
        if (_slots.Count == _index.Count) return;
        _slots.RemoveAll(slot => slot is null);
        for (var i = 0; i < _slots.Count; i++) _index[_slots[i]!] = i;
    }
}
