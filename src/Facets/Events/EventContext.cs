namespace Facets;

/// <summary>
/// What a handler learns about an event: the object whose listener runs (<see cref="sender"/>), the object the event
/// started on (<see cref="initiator"/>), the pointer input and an event-specific <see cref="data"/> (a link's text, a list item).
/// One context lives for one dispatch; do not keep it.
/// </summary>
public sealed class EventContext
{
    internal EventContext(string type, object? initiator, InputEvent inputEvent, object? data)
    {
        this.type = type;
        this.initiator = initiator;
        this.inputEvent = inputEvent;
        this.data = data;
    }

    public string type { get; }

    /// <summary>The object (a UI object or the stage) whose listener is running.</summary>
    public object? sender { get; internal set; }

    public object? initiator { get; }

    public InputEvent inputEvent { get; }

    public object? data { get; }

    internal bool isPropagationStopped { get; private set; }

    /// <summary>Stops the event from reaching further objects up (or, in the capture phase, down) the tree.</summary>
    public void StopPropagation() => isPropagationStopped = true;
}
