namespace Facets;

/// <summary>The curve a tween follows from start to end; the toolkit's default is <see cref="QuadOut"/>.</summary>
public enum EaseType
{
    Linear,
    SineIn,
    SineOut,
    SineInOut,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    BackOut,
}
