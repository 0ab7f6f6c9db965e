namespace Facets;

/// <summary>Called when a playing transition passes a labelled keyframe.</summary>
public delegate void TransitionHook();
