namespace Facets;

/// <summary>Called when a transition has played all its times.</summary>
public delegate void PlayCompleteCallback();
