namespace Facets;

/// <summary>The shape a graph draws.</summary>
public enum GraphType
{
    Empty,
    Rect,
    RoundRect,
    Ellipse,
}
