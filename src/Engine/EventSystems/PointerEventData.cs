using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// What the input module knows about one pointer (one mouse button): where it is and was pressed, what it is over,
/// pressed and drags, and its click count. The module keeps one record per button and reuses it from frame to frame.
/// Positions are screen pixels with the origin at the bottom-left.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>-1, -2 and -3 for the left, right and middle mouse buttons.</summary>
    public int PointerId { get; set; }

    public InputButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement this frame, in notches.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Presses in a row on the same object, each within the multi-click window of the one before.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>The release would still be a click: the press has not turned into a drag.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>A drag begins only once the pointer moved the event system's drag threshold from the press.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    /// <summary>The object the pointer is over that took the enter event.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object the press landed on, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object being dragged (a drag handler found from the press).</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The last object that took a press, for counting clicks.</summary>
    public SceneObject? LastPress { get; set; }

    /// <summary>What the pointer is over this frame, top-most.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>What the pointer was over when pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer entered and has not left, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;
}
