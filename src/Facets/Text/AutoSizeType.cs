namespace Facets;

/// <summary>Whether a text field resizes itself to its text.</summary>
public enum AutoSizeType
{
    /// <summary>Keeps its size; text is aligned inside it.</summary>
    None,
    /// <summary>Takes the text's width and height (no wrapping).</summary>
    Both,
    /// <summary>Keeps its width, wraps, and takes the text's height.</summary>
    Height,
}
