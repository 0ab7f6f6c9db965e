namespace Facets;

/// <summary>What a component does with children outside its rectangle.</summary>
public enum OverflowType
{
    /// <summary>Children draw outside.</summary>
    Visible,
    /// <summary>Children are clipped to the component.</summary>
    Hidden,
    /// <summary>Children are clipped and the content scrolls (see <see cref="ScrollPane"/>).</summary>
    Scroll,
}
