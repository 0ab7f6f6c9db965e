namespace Facets;

/// <summary>A tween callback that receives the tween.</summary>
public delegate void GTweenCallback1(GTweener tweener);
