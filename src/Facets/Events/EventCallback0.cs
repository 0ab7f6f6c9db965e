namespace Facets;

/// <summary>An event handler that needs nothing about the event.</summary>
public delegate void EventCallback0();
