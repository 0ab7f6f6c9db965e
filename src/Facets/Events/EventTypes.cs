/*
 * Supplies event names as constants; an EventListener hands its name to handlers through
 * EventContext.type.
 */
namespace Facets;

/// <summary>The names of the events objects and the stage raise.</summary>
internal static class EventTypes
{
    public const string Click = "onClick";
    public const string TouchBegin = "onTouchBegin";
    public const string TouchMove = "onTouchMove";
    public const string TouchEnd = "onTouchEnd";
    public const string ClickLink = "onClickLink";
    public const string SizeChanged = "onSizeChanged";
    public const string PositionChanged = "onPositionChanged";
    public const string Changed = "onChanged";
    public const string ClickItem = "onClickItem";
    /// <summary>
    /// ScrollPane raises its owner's onScroll only when the clamped offset changes, so pushing past
    /// a limit stays silent.
    /// </summary>
    public const string Scroll = "onScroll";
}
