namespace Facets.Bench;

/// <summary>Which backend call a recorded command stands for.</summary>
public enum DrawCommandKind
{
    FillRectangle,
    RectangleLines,
    FillRoundedRectangle,
    RoundedRectangleLines,
    FillEllipse,
    Line,
    FillTriangle,
    FillPolygon,
    Texture,
    Text,
}
