namespace Facets;

/// <summary>
/// The handlers of one event of one object. Normal handlers run while the event bubbles from its initiator up;
/// capture handlers run first, while it travels from the stage down to the initiator. Main thread only.
/// </summary>
public sealed class EventListener
{
    private readonly List<Delegate> _handlers = [];
    private readonly List<Delegate> _captureHandlers = [];

    internal EventListener(object owner, string type)
    {
        Owner = owner;
        this.type = type;
    }

    public string type { get; }

    internal object Owner { get; }

    public bool isEmpty => _handlers.Count == 0 && _captureHandlers.Count == 0;

    public void Add(EventCallback0 callback) => AddOnce(_handlers, callback);

    public void Add(EventCallback1 callback) => AddOnce(_handlers, callback);

    public void Remove(EventCallback0 callback) => _handlers.Remove(callback);

    public void Remove(EventCallback1 callback) => _handlers.Remove(callback);

    /// <summary>Replaces every normal handler with <paramref name="callback"/>.</summary>
    public void Set(EventCallback0 callback)
    {
        _handlers.Clear();
        _handlers.Add(callback);
    }

    /// <summary>Replaces every normal handler with <paramref name="callback"/>.</summary>
    public void Set(EventCallback1 callback)
    {
        _handlers.Clear();
        _handlers.Add(callback);
    }

    public void AddCapture(EventCallback1 callback) => AddOnce(_captureHandlers, callback);

    public void RemoveCapture(EventCallback1 callback) => _captureHandlers.Remove(callback);

    public void Clear()
    {
        _handlers.Clear();
        _captureHandlers.Clear();
    }

    /// <summary>Runs the normal handlers on this object only, without bubbling.</summary>
    public void Call(object? data = null) => Invoke(new EventContext(type, Owner, new InputEvent(), data), capture: false);

    internal void Invoke(EventContext context, bool capture)
    {
        var list = capture ? _captureHandlers : _handlers;
        if (list.Count == 0) return;
        context.sender = Owner;
        // A handler may add or remove handlers; run the ones present when the event arrived.
        foreach (var handler in list.ToArray())
        {
            if (handler is EventCallback1 withContext) withContext(context);
            else ((EventCallback0)handler)();
        }
    }

    private static void AddOnce(List<Delegate> list, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!list.Contains(callback)) list.Add(callback);
    }
}
