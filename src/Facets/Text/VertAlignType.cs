namespace Facets;

/// <summary>Vertical alignment of text and loader content.</summary>
public enum VertAlignType
{
    Top,
    Middle,
    Bottom,
}
