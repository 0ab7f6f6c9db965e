using System.Numerics;

namespace Facets;

/// <summary>
/// The scrolling of a component whose content is larger than its view: the offset, limits and dragging with the
/// pointer. A drag longer than <see cref="UIConfig.touchDragSensitivity"/> cancels the click. Main thread only.
/// </summary>
public sealed class ScrollPane
{
    /// <summary>Design pixels the content moves for one notch of the mouse wheel.</summary>
    public const float WheelStep = 48f;

    private readonly GComponent _owner;
    private Vector2 _dragStart;
    private Vector2 _posAtDragStart;
    private bool _dragging;

    internal ScrollPane(GComponent owner)
    {
        this._owner = owner;
        owner.onTouchBegin.Add(OnTouchBegin);
        owner.onTouchMove.Add(OnTouchMove);
        owner.onTouchEnd.Add(OnTouchEnd);
    }

    public float posX { get; private set; }

    public float posY { get; private set; }

    public float contentWidth { get; private set; }

    public float contentHeight { get; private set; }

    public float viewWidth => _owner.width;

    public float viewHeight => _owner.height;

    /// <summary>Raised on the owner when the offset changed.</summary>
    public EventListener onScroll => _owner.onScroll;

    /// <summary>The vertical position as a fraction of the scrollable range, 0..1.</summary>
    public float percY => MaxY > 0 ? posY / MaxY : 0;

    private float MaxX => MathF.Max(0, contentWidth - viewWidth);

    private float MaxY => MathF.Max(0, contentHeight - viewHeight);

    public void SetPosX(float value) => SetPos(value, posY);

    public void SetPosY(float value) => SetPos(posX, value);

    public void ScrollTop() => SetPosY(0);

    public void ScrollBottom() => SetPosY(MaxY);

    /// <summary>
    /// Scrolls by wheel notches (positive y: up, towards the top; positive x: right); a pane that cannot move vertically
    /// takes the vertical wheel sideways. Returns false when the pane is already at its limit in that direction.
    /// </summary>
    internal bool ScrollByWheel(Vector2 notches)
    {
        _owner.EnsureBoundsCorrect();
        var along = MaxY > 0 ? new Vector2(notches.X, -notches.Y) : new Vector2(notches.X - notches.Y, 0);
        var before = new Vector2(posX, posY);
        SetPos(posX + along.X * WheelStep, posY + along.Y * WheelStep);
        return before != new Vector2(posX, posY);
    }

    internal void SetContentSize(float widthValue, float heightValue)
    {
        contentWidth = widthValue;
        contentHeight = heightValue;
        SetPos(posX, posY);
    }

    private void SetPos(float xValue, float yValue)
    {
        // Measuring calls back here with the flag already cleared, so this cannot recurse.
        _owner.EnsureBoundsCorrect();
        var clamped = new Vector2(Math.Clamp(xValue, 0, MaxX), Math.Clamp(yValue, 0, MaxY));
        if (clamped.X == posX && clamped.Y == posY) return;
        posX = clamped.X;
        posY = clamped.Y;
        onScroll.Call();
    }

    private void OnTouchBegin(EventContext context)
    {
        _dragging = true;
        _dragStart = context.inputEvent.position;
        _posAtDragStart = new Vector2(posX, posY);
    }

    private void OnTouchMove(EventContext context)
    {
        if (!_dragging) return;
        var start = _owner.GlobalToLocal(_dragStart);
        var now = _owner.GlobalToLocal(context.inputEvent.position);
        var moved = now - start;
        if (moved.Length() > UIConfig.touchDragSensitivity) Stage.inst.CancelClick(context.inputEvent.touchId);
        SetPos(_posAtDragStart.X - moved.X, _posAtDragStart.Y - moved.Y);
    }

    private void OnTouchEnd() => _dragging = false;
}
