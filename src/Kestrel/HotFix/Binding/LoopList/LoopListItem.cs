using Engine;
using Engine.UI;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// The component on every item of a <see cref="LoopListView"/>: the list places, measures and recycles the item
/// through it, and the hot-fix code keeps its per-item data in it. Edges are in the content's local space, read from
/// the item's anchored position, which the list keeps on the item's start edge. Main thread only.
/// </summary>
public sealed class LoopListItem : EngineBehaviour
{
    private RectTransform? mCachedRectTransform;

    /// <summary>A free index for the caller.</summary>
    public int Index { get; set; }

    /// <summary>The data index the item shows; -1 until the list asks for it.</summary>
    public int ItemIndex { get; set; } = -1;

    /// <summary>The id the list's pools gave the item when it was last taken; -1 before.</summary>
    public int ItemId { get; set; } = -1;

    public LoopListView? ParentListView { get; set; }

    /// <summary>The caller's one-time set-up of this item has run.</summary>
    public bool IsInitHandlerCalled { get; set; }

    public string? ItemTemplateName { get; set; }

    /// <summary>Extra space after the item along the list direction.</summary>
    public float Padding { get; set; }

    /// <summary>How far the content must travel to put the item's snap point on the view port's, kept by the list.</summary>
    public float DistanceWithViewPortSnapCenter { get; set; }

    /// <summary>The list's update count when the item was fetched.</summary>
    public int ItemCreatedCheckFrameCount { get; set; }

    /// <summary>The item's offset across the list direction.</summary>
    public float StartPosOffset { get; set; }

    public object? UserObjectData { get; set; }

    public int UserIntData1 { get; set; }

    public int UserIntData2 { get; set; }

    public string? UserStringData1 { get; set; }

    public string? UserStringData2 { get; set; }

    /// <summary>The item's layout rectangle, looked up on first use.</summary>
    public RectTransform CachedRectTransform => mCachedRectTransform ??= (RectTransform)Transform;

    public float TopY => ArrangeType switch
    {
        ListItemArrangeType.TopToBottom => Y,
        ListItemArrangeType.BottomToTop => Y + CachedRectTransform.Rect.Height,
        _ => 0,
    };

    public float BottomY => ArrangeType switch
    {
        ListItemArrangeType.TopToBottom => Y - CachedRectTransform.Rect.Height,
        ListItemArrangeType.BottomToTop => Y,
        _ => 0,
    };

    public float LeftX => ArrangeType switch
    {
        ListItemArrangeType.LeftToRight => X,
        ListItemArrangeType.RightToLeft => X - CachedRectTransform.Rect.Width,
        _ => 0,
    };

    public float RightX => ArrangeType switch
    {
        ListItemArrangeType.LeftToRight => X + CachedRectTransform.Rect.Width,
        ListItemArrangeType.RightToLeft => X,
        _ => 0,
    };

    /// <summary>The height in a vertical list, the width otherwise.</summary>
    public float ItemSize => ParentListView is null || ParentListView.IsVertList ? CachedRectTransform.Rect.Height : CachedRectTransform.Rect.Width;

    public float ItemSizeWithPadding => ItemSize + Padding;

    // An item outside a list has no edges along any direction.
    private ListItemArrangeType? ArrangeType => ParentListView?.ArrangeType;

    private float X => CachedRectTransform.AnchoredPosition.X;

    private float Y => CachedRectTransform.AnchoredPosition.Y;
}
