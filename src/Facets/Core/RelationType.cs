namespace Facets;

/// <summary>How an object follows its parent's size changes.</summary>
public enum RelationType
{
    /// <summary>Keeps its distance to the parent's right edge.</summary>
    Right,
    /// <summary>Keeps its distance to the parent's bottom edge.</summary>
    Bottom,
    /// <summary>Grows and shrinks with the parent's width.</summary>
    Width,
    /// <summary>Grows and shrinks with the parent's height.</summary>
    Height,
    /// <summary>Keeps its horizontal offset from the parent's centre.</summary>
    Center,
    /// <summary>Keeps its vertical offset from the parent's middle.</summary>
    Middle,
}
