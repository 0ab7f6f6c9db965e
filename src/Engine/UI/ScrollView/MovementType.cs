namespace Engine.UI;

/// <summary>How a scroll rect treats content dragged or flung past the edges of its viewport.</summary>
public enum MovementType
{
    /// <summary>The content moves freely, without edges.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an edge against a growing resistance and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
