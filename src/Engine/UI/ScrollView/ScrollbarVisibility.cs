namespace Engine.UI;

/// <summary>When a scroll rect shows its scrollbar of an axis.</summary>
public enum ScrollbarVisibility
{
    /// <summary>Always shown; the scroll rect leaves the scrollbar's object as it is.</summary>
    Permanent,

    /// <summary>Shown only while the content is larger than the viewport along the axis.</summary>
    AutoHide,

    /// <summary>
    /// As <see cref="AutoHide"/>, and the viewport (a child of the scroll rect) fills the scroll rect less the room of
    /// the scrollbars that show; the horizontal bar lies along the bottom edge, the vertical one along the right edge.
    /// </summary>
    AutoHideAndExpandViewport,
}
