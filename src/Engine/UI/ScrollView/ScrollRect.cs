using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// Scrolls a <see cref="Content"/> rectangle inside a <see cref="Viewport"/> (its own rectangle when none is set) by
/// dragging with the left button and by the wheel, horizontally, vertically or both. Past the viewport's edges the
/// content moves freely, springs back (<see cref="MovementType.Elastic"/>, in about <see cref="Elasticity"/> seconds)
/// or stops; let go, it glides on (<see cref="Inertia"/>), its speed falling to <see cref="DecelerationRate"/> of
/// itself each second. Movement runs in LateUpdate on unscaled time, after the layouts have sized the content, and
/// <see cref="OnValueChanged"/> then hears of each change of position or size. The content is a child of the
/// viewport, whose local units the positions and velocities use. Main thread only.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, ISceneChecked
{
    // Below this speed (units a second) a glide or a spring stops.
    private const float RestingSpeed = 1;

    // How much of the speed measured while dragging a frame takes over, per second.
    private const float DragVelocityFollow = 10;

    // Content longer than the view by less than this fits: it does not scroll and needs no scrollbar.
    private const float FitTolerance = 0.01f;

    // How strongly content pulled past an edge resists, as a share of the view's size.
    private const float RubberStiffness = 0.55f;

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private RectTransform? content;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private MovementType movementType = MovementType.Elastic;
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 1;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private SceneObject? horizontalScrollbar;
    [SerializeField] private SceneObject? verticalScrollbar;
    [SerializeField] private ScrollbarVisibility horizontalScrollbarVisibility;
    [SerializeField] private ScrollbarVisibility verticalScrollbarVisibility;
    [SerializeField] private float horizontalScrollbarSpacing;
    [SerializeField] private float verticalScrollbarSpacing;
#pragma warning restore IDE1006

    private readonly EngineAction<float> _horizontalBarMoved;
    private readonly EngineAction<float> _verticalBarMoved;
    private IScrollbarLink? _horizontalLink;
    private IScrollbarLink? _verticalLink;
    private bool _linksRead;
    private bool _listening;
    private bool _updatingScrollbars;

    // The scroll rect's and the content's sizes the viewport was last fitted to its expanding bars for.
    private (Vector2 Own, Vector2 Content)? _fittedFor;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;

    // Both in the viewport's local space; the content's as if it were at least as large as the view.
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrevData;

    public ScrollRect()
    {
        _horizontalBarMoved = value => ScrollbarMoved(value, Axis.Horizontal);
        _verticalBarMoved = value => ScrollbarMoved(value, Axis.Vertical);
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The rectangle that moves; a child of the viewport.</summary>
    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            _fittedFor = null;
        }
    }

    /// <summary>The rectangle the content shows through; null uses the scroll rect's own.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            _fittedFor = null;
        }
    }

    /// <summary>The rectangle the content is scrolled within: the viewport, else the scroll rect's own.</summary>
    public RectTransform ViewRect => viewport ? viewport! : RectTransform;

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public MovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Seconds an elastic content takes, roughly, to spring back to the edge it was pulled past.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = value;
    }

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The share of its speed a gliding content keeps after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = value;
    }

    /// <summary>Units the content moves per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    /// <summary>The content's speed in units a second; setting it starts a glide (or stops one).</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Raised in LateUpdate with <see cref="NormalizedPosition"/> when the content moved or a size changed.</summary>
    public EngineEvent<Vector2> OnValueChanged { get; } = new();

    public IScrollbarLink? HorizontalScrollbar
    {
        get => Live(Links().Horizontal);
        set => SetScrollbar(ref _horizontalLink, ref horizontalScrollbar, value);
    }

    public IScrollbarLink? VerticalScrollbar
    {
        get => Live(Links().Vertical);
        set => SetScrollbar(ref _verticalLink, ref verticalScrollbar, value);
    }

    public ScrollbarVisibility HorizontalScrollbarVisibility
    {
        get => horizontalScrollbarVisibility;
        set
        {
            horizontalScrollbarVisibility = value;
            _fittedFor = null;
        }
    }

    public ScrollbarVisibility VerticalScrollbarVisibility
    {
        get => verticalScrollbarVisibility;
        set
        {
            verticalScrollbarVisibility = value;
            _fittedFor = null;
        }
    }

    /// <summary>Room between the viewport and the horizontal bar when the bar expands the viewport.</summary>
    public float HorizontalScrollbarSpacing
    {
        get => horizontalScrollbarSpacing;
        set
        {
            horizontalScrollbarSpacing = value;
            _fittedFor = null;
        }
    }

    /// <summary>Room between the viewport and the vertical bar when the bar expands the viewport.</summary>
    public float VerticalScrollbarSpacing
    {
        get => verticalScrollbarSpacing;
        set
        {
            verticalScrollbarSpacing = value;
            _fittedFor = null;
        }
    }

    /// <summary>Both normalised positions: (0, 0) shows the content's bottom-left corner, (1, 1) its top-right.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, Axis.Horizontal);
            SetNormalizedPosition(value.Y, Axis.Vertical);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge; a content that fits gives 0 or 1 by where it lies.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return NormalizedAlong(Axis.Horizontal);
        }
        set => SetNormalizedPosition(value, Axis.Horizontal);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge; a content that fits gives 0 or 1 by where it lies.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return NormalizedAlong(Axis.Vertical);
        }
        set => SetNormalizedPosition(value, Axis.Vertical);
    }

    /// <summary>Stops a glide or a spring; a drag under way goes on.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Takes the content and viewport as they are now: the bounds and scrollbars follow them, and the next frame
    /// measures movement from here, so content moved by code (items rearranged under a drag) is no fling and no change.
    /// </summary>
    public void Rebuild()
    {
        UpdateBounds();
        UpdateScrollbars(Vector2.Zero);
        UpdatePrevData();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left) _velocity = Vector2.Zero;
    }

    /// <summary>Starts a drag from the pointer's position now; calling it again mid-drag restarts it from the content's present place.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != InputButton.Left || !CanScroll()) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out _pointerStartLocal)) return;
        _contentStartPosition = content!.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || eventData.Button != InputButton.Left || !CanScroll()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var pointer)) return;
        UpdateBounds();
        var position = _contentStartPosition + pointer - _pointerStartLocal;
        var offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past an edge the content follows the pointer less and less.
            for (var axis = 0; axis < 2; axis++)
                if (offset[axis] != 0) position[axis] -= RubberDelta(offset[axis], _viewBounds.Size[axis]);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left) _dragging = false;
    }

    /// <summary>
    /// Scrolls by the wheel, <see cref="ScrollSensitivity"/> units a notch: a notch away from the user moves back
    /// towards the content's start (its top, or its left edge in a horizontal-only scroll rect), a notch to the right
    /// towards its right edge (its bottom in a vertical-only one). Clamped content stops at the edges; elastic content
    /// springs back.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!CanScroll()) return;
        LayoutPass.Run();
        UpdateBounds();
        var notches = eventData.ScrollDelta;
        var move = new Vector2(-notches.X, -notches.Y);
        // A scroll rect of one axis takes the wheel's other axis too.
        if (vertical && !horizontal && MathF.Abs(notches.X) > MathF.Abs(notches.Y)) move.Y = notches.X;
        if (horizontal && !vertical && MathF.Abs(notches.Y) > MathF.Abs(notches.X)) move.X = notches.Y;
        var position = content!.AnchoredPosition + move * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
    }

    (string Field, string Problem)? ISceneChecked.FindProblem()
    {
        if (!float.IsFinite(decelerationRate) || decelerationRate is < 0 or > 1) return (nameof(decelerationRate), $"{decelerationRate} is out of the range 0..1");
        if (!float.IsFinite(elasticity) || elasticity < 0) return (nameof(elasticity), $"{elasticity} is not a non-negative number of seconds");
        if (horizontalScrollbar && horizontalScrollbar!.GetComponent<IScrollbarLink>() is null)
            return (nameof(horizontalScrollbar), $"object '{horizontalScrollbar.Name}' has no scrollbar");
        if (verticalScrollbar && verticalScrollbar!.GetComponent<IScrollbarLink>() is null)
            return (nameof(verticalScrollbar), $"object '{verticalScrollbar.Name}' has no scrollbar");
        return null;
    }

    private void OnEnable() => Listen(true);

    private void OnDisable()
    {
        Listen(false);
        _dragging = false;
        _velocity = Vector2.Zero;
        _hasPrevData = false;
    }

    private void LateUpdate()
    {
        if (!content) return;
        // Layouts normally run before the draw; the content's size must be known before it is moved.
        LayoutPass.Run();
        FitViewportToScrollbars();
        UpdateBounds();
        var deltaTime = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && deltaTime > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero)) Glide(offset, deltaTime);
        if (_dragging && inertia && deltaTime > 0)
        {
            var measured = (content!.AnchoredPosition - _prevPosition) / deltaTime;
            _velocity = Vector2.Lerp(_velocity, measured, Math.Min(1, deltaTime * DragVelocityFollow));
        }
        if (!_hasPrevData || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content!.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            if (_hasPrevData) OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        UpdateScrollbarVisibility();
    }

    // One frame of movement without a drag: springing back past an edge, else gliding.
    private void Glide(Vector2 offset, float deltaTime)
    {
        var position = content!.AnchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            if (movementType == MovementType.Elastic && offset[axis] != 0)
            {
                var speed = _velocity[axis];
                var edge = position[axis] + offset[axis];
                position[axis] = Smoothing.SmoothDamp(position[axis], edge, ref speed, elasticity, float.PositiveInfinity, deltaTime);
                // The last hundredth of a unit is no movement anyone sees; without this the spring would creep on.
                if (MathF.Abs(edge - position[axis]) < FitTolerance)
                {
                    position[axis] = edge;
                    speed = 0;
                }
                _velocity[axis] = speed;
            }
            else if (inertia)
            {
                var speed = _velocity[axis] * MathF.Pow(decelerationRate, deltaTime);
                _velocity[axis] = MathF.Abs(speed) < RestingSpeed ? 0 : speed;
                position[axis] += _velocity[axis] * deltaTime;
            }
            else
            {
                _velocity[axis] = 0;
            }
        }
        if (movementType == MovementType.Clamped)
        {
            var clamp = CalculateOffset(position - content.AnchoredPosition);
            position += clamp;
            // Content held at an edge has no speed along it.
            for (var axis = 0; axis < 2; axis++)
                if (clamp[axis] != 0) _velocity[axis] = 0;
        }
        SetContentPosition(position);
    }

    private bool CanScroll() => IsActiveAndEnabled && content;

    private void SetContentPosition(Vector2 position)
    {
        var current = content!.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to leave no gap at the viewport's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = new Vector2(_contentBounds.X, _contentBounds.Y) + delta;
        var max = new Vector2(_contentBounds.XMax, _contentBounds.YMax) + delta;
        if (horizontal)
        {
            if (min.X > _viewBounds.X) offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y) offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * RubberStiffness / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (!content || !Matrix4x4.Invert(view.LocalToWorldMatrix, out var worldToView))
        {
            _contentBounds = _viewBounds;
            return;
        }
        // UI rectangles lie in their plane: the matrix's 2D part places them.
        var toView = content!.LocalToWorldMatrix * worldToView;
        var bounds = GraphicWalk.Bounds(content.Rect, new Matrix3x2(toView.M11, toView.M12, toView.M21, toView.M22, toView.M41, toView.M42));
        var size = bounds.Size;
        var center = bounds.Center;
        var viewSize = _viewBounds.Size;
        // A content smaller than the view scrolls as if it were as large, kept where its pivot puts it.
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = viewSize[axis] - size[axis];
            if (excess <= 0) continue;
            center[axis] -= excess * (content.Pivot[axis] - 0.5f);
            size[axis] = viewSize[axis];
        }
        _contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    private float Hidden(Axis axis) => _contentBounds.Size[(int)axis] - _viewBounds.Size[(int)axis];

    private bool Needs(Axis axis) => Hidden(axis) > FitTolerance;

    private float NormalizedAlong(Axis axis)
    {
        var i = (int)axis;
        var contentMin = i == 0 ? _contentBounds.X : _contentBounds.Y;
        var viewMin = i == 0 ? _viewBounds.X : _viewBounds.Y;
        if (!Needs(axis)) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / Hidden(axis);
    }

    private void SetNormalizedPosition(float value, Axis axis)
    {
        if (!content) return;
        LayoutPass.Run();
        UpdateBounds();
        var i = (int)axis;
        var contentMin = i == 0 ? _contentBounds.X : _contentBounds.Y;
        var viewMin = i == 0 ? _viewBounds.X : _viewBounds.Y;
        var wantedMin = viewMin - value * Math.Max(0, Hidden(axis));
        var position = content!.AnchoredPosition;
        var target = position[i] + wantedMin - contentMin;
        if (MathF.Abs(position[i] - target) <= FitTolerance) return;
        position[i] = target;
        content.AnchoredPosition = position;
        _velocity[i] = 0;
        UpdateBounds();
    }

    private void UpdatePrevData()
    {
        _prevPosition = content ? content!.AnchoredPosition : Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrevData = true;
    }

    // The bars show where the view lies in the content; an elastic overshoot shrinks the handle.
    private void UpdateScrollbars(Vector2 offset)
    {
        _updatingScrollbars = true;
        try
        {
            if (HorizontalScrollbar is { } bar) UpdateScrollbar(bar, Axis.Horizontal, offset.X);
            if (VerticalScrollbar is { } verticalBar) UpdateScrollbar(verticalBar, Axis.Vertical, offset.Y);
        }
        finally
        {
            _updatingScrollbars = false;
        }
    }

    private void UpdateScrollbar(IScrollbarLink bar, Axis axis, float offset)
    {
        var i = (int)axis;
        var contentSize = _contentBounds.Size[i];
        bar.Size = contentSize > 0 ? Math.Clamp((_viewBounds.Size[i] - MathF.Abs(offset)) / contentSize, 0, 1) : 1;
        bar.Value = NormalizedAlong(axis);
    }

    private void ScrollbarMoved(float value, Axis axis)
    {
        if (!_updatingScrollbars) SetNormalizedPosition(value, axis);
    }

    private void UpdateScrollbarVisibility()
    {
        ShowIfNeeded(HorizontalScrollbar, horizontalScrollbarVisibility, Axis.Horizontal);
        ShowIfNeeded(VerticalScrollbar, verticalScrollbarVisibility, Axis.Vertical);
    }

    private void ShowIfNeeded(IScrollbarLink? bar, ScrollbarVisibility visibility, Axis axis)
    {
        if (bar is null || visibility == ScrollbarVisibility.Permanent) return;
        var needed = Needs(axis);
        if (bar.SceneObject.ActiveSelf != needed) bar.SceneObject.SetActive(needed);
    }

    /// <summary>Sizes a viewport under the scroll rect to leave room for the expanding bars that show, and places those bars.</summary>
    private void FitViewportToScrollbars()
    {
        var horizontalBar = ExpandingBar(HorizontalScrollbar, horizontalScrollbarVisibility);
        var verticalBar = ExpandingBar(VerticalScrollbar, verticalScrollbarVisibility);
        if (horizontalBar is null && verticalBar is null) return;
        if (!viewport || viewport!.Parent != Transform) return;
        // Refitting resizes the viewport and so everything stretched in it: only when a size changed.
        if (_fittedFor == (RectTransform.Rect.Size, content!.Rect.Size)) return;
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        ShrinkViewport(horizontalBar, verticalBar, showHorizontal: false, showVertical: false);
        var showHorizontal = false;
        var showVertical = false;
        // A bar that shows takes room from the other axis, which may then need its bar too: at most two rounds.
        for (var round = 0; round < 2; round++)
        {
            var wantVertical = verticalBar is not null && (showVertical || Needs(Axis.Vertical));
            var wantHorizontal = horizontalBar is not null && (showHorizontal || Needs(Axis.Horizontal));
            if (wantVertical == showVertical && wantHorizontal == showHorizontal) break;
            showVertical = wantVertical;
            showHorizontal = wantHorizontal;
            ShrinkViewport(horizontalBar, verticalBar, showHorizontal, showVertical);
        }
        if (horizontalBar is not null && verticalBar is not null)
        {
            verticalBar.OffsetMin = new Vector2(verticalBar.OffsetMin.X, showHorizontal ? Thickness(horizontalBar, Axis.Vertical) + horizontalScrollbarSpacing : 0);
            horizontalBar.OffsetMax = new Vector2(showVertical ? -(Thickness(verticalBar, Axis.Horizontal) + verticalScrollbarSpacing) : 0, horizontalBar.OffsetMax.Y);
        }
        _fittedFor = (RectTransform.Rect.Size, content.Rect.Size);
    }

    private void ShrinkViewport(RectTransform? horizontalBar, RectTransform? verticalBar, bool showHorizontal, bool showVertical)
    {
        var bottom = showHorizontal ? Thickness(horizontalBar!, Axis.Vertical) + horizontalScrollbarSpacing : 0;
        var right = showVertical ? Thickness(verticalBar!, Axis.Horizontal) + verticalScrollbarSpacing : 0;
        viewport!.OffsetMin = new Vector2(0, bottom);
        viewport.OffsetMax = new Vector2(-right, 0);
        LayoutPass.Run();
        UpdateBounds();
    }

    private static float Thickness(RectTransform bar, Axis across) => bar.Rect.Size[(int)across];

    private static RectTransform? ExpandingBar(IScrollbarLink? bar, ScrollbarVisibility visibility) =>
        visibility == ScrollbarVisibility.AutoHideAndExpandViewport ? bar?.SceneObject.Transform as RectTransform : null;

    // The links a scene named by their objects are found on first use, once the scene has set its fields.
    private (IScrollbarLink? Horizontal, IScrollbarLink? Vertical) Links()
    {
        if (!_linksRead)
        {
            _linksRead = true;
            if (_horizontalLink is null && horizontalScrollbar) _horizontalLink = horizontalScrollbar!.GetComponent<IScrollbarLink>();
            if (_verticalLink is null && verticalScrollbar) _verticalLink = verticalScrollbar!.GetComponent<IScrollbarLink>();
        }
        return (_horizontalLink, _verticalLink);
    }

    private void SetScrollbar(ref IScrollbarLink? link, ref SceneObject? field, IScrollbarLink? value)
    {
        Links();
        var listening = _listening;
        Listen(false);
        link = value;
        field = value?.SceneObject;
        _fittedFor = null;
        if (listening) Listen(true);
        // A new bar shows where the content is at once.
        if (!content) return;
        UpdateBounds();
        UpdateScrollbars(Vector2.Zero);
    }

    private void Listen(bool on)
    {
        if (_listening == on) return;
        _listening = on;
        var (horizontalLink, verticalLink) = Links();
        if (on)
        {
            Live(horizontalLink)?.AddValueChangedListener(_horizontalBarMoved);
            Live(verticalLink)?.AddValueChangedListener(_verticalBarMoved);
        }
        else
        {
            Live(horizontalLink)?.RemoveValueChangedListener(_horizontalBarMoved);
            Live(verticalLink)?.RemoveValueChangedListener(_verticalBarMoved);
        }
    }

    // A scrollbar whose object was destroyed is no scrollbar.
    private static IScrollbarLink? Live(IScrollbarLink? link) => link is EngineObject { IsDestroyed: true } ? null : link;
}
