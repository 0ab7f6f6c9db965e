namespace Facets;

/// <summary>A tween callback that needs nothing about the tween.</summary>
public delegate void GTweenCallback();
