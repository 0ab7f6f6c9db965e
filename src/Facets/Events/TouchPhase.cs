namespace Facets;

/// <summary>The phase of a pointer report fed to <see cref="Stage.HandlePointer"/>.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Ended,
}
