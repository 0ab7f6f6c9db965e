namespace Facets;

/// <summary>How a loader fits its content into its rectangle.</summary>
public enum FillType
{
    /// <summary>Natural size, placed by the alignment.</summary>
    None,
    /// <summary>Scaled to fit inside, keeping the aspect ratio.</summary>
    Scale,
    ScaleMatchHeight,
    ScaleMatchWidth,
    /// <summary>Stretched to the rectangle.</summary>
    ScaleFree,
    /// <summary>Scaled to cover the rectangle, keeping the aspect ratio.</summary>
    ScaleNoBorder,
}
