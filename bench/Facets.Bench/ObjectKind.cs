namespace Facets.Bench;

/// <summary>The kinds of objects on the bench's stage.</summary>
public enum ObjectKind
{
    Text,
    Rect,
    RoundRect,
    Ellipse,
    Image,
}
