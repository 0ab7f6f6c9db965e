namespace Facets;

/// <summary>An event handler that receives the event's context (sender, initiator, input, data).</summary>
public delegate void EventCallback1(EventContext context);
