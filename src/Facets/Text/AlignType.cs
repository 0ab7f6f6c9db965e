namespace Facets;

/// <summary>Horizontal alignment of text and loader content.</summary>
public enum AlignType
{
    Left,
    Center,
    Right,
}
