namespace Facets;

/// <summary>Called by <see cref="Timers"/> when a timer fires, with the parameter it was added with.</summary>
public delegate void TimerCallback(object? param);
