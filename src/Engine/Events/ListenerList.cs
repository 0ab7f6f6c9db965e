namespace Engine;

/// <summary>
/// An event's runtime listeners. A call runs the listeners there when it began, so a listener may add or remove
/// listeners; the copy it runs is made again only after a change, so an event raised every frame allocates nothing.
/// </summary>
internal sealed class ListenerList<TListener> where TListener : Delegate
{
    private readonly List<TListener> _listeners = [];
    private TListener[] _snapshot = [];
    private bool _changed;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>.</summary>
    public void Remove(TListener listener) => _changed |= _listeners.Remove(listener);

    public void Clear()
    {
        _listeners.Clear();
        _changed = true;
    }

    public TListener[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = [.. _listeners];
            _changed = false;
        }
        return _snapshot;
    }
}
