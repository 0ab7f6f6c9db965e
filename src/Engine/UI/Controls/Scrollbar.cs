using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A handle that runs along its parent: <see cref="Size"/> is the handle's share of the track and <see cref="Value"/>
/// (0..1) its place, in <see cref="NumberOfSteps"/> steps when there are more than one. Dragging moves the handle with
/// the pointer; a press on the track beside the handle moves a page (one handle size) toward it. Arrow keys along
/// its axis step it. A scroll view drives it through <see cref="Value"/>, <see cref="Size"/> and <see cref="OnValueChanged"/>.
/// </summary>
public class Scrollbar : AxisSelectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler, IScrollbarLink
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private ScrollbarDirection direction;
    [SerializeField] private float value;
    [SerializeField] private float size = 0.2f;
    [SerializeField] private int numberOfSteps;
    [SerializeField] private EngineEvent<float> onValueChanged = new();
#pragma warning restore IDE1006

    private Vector2 _offset;

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public ScrollbarDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle's place, 0..1, on a step when there are steps.</summary>
    public float Value
    {
        get => Stepped(value);
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(Finite(value, nameof(Size)), 0, 1);
            UpdateVisuals();
        }
    }

    /// <summary>How many places the handle may take, ends included; 0 or 1 for anywhere.</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = Math.Max(0, value);
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public EngineEvent<float> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    private protected override int Axis => direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private protected override bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private protected override float KeyStep => numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;

    private RectTransform? Track => handleRect?.Parent as RectTransform;

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    void IScrollbarLink.AddValueChangedListener(EngineAction<float> listener) => onValueChanged.AddListener(listener);

    void IScrollbarLink.RemoveValueChangedListener(EngineAction<float> listener) => onValueChanged.RemoveListener(listener);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        if (handleRect is null || RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position)) return;
        if (Track is not { } track || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, out var local)) return;
        // A page toward the press: past the handle's middle in the direction the value grows means up.
        var handleMiddle = HandleMiddleInTrack(track);
        var beyond = local[Axis] > handleMiddle[Axis];
        Set(Value + (beyond != Reversed ? size : -size), notify: true);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || handleRect is null) return;
        _offset = Vector2.Zero;
        if (RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.PressPosition)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.PressPosition, out var inHandle))
            _offset = inHandle - handleRect.Rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || Track is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, out var local)) return;
        var length = track.Rect.Size[Axis];
        var room = length * (1 - size);
        if (room <= 0) return;
        // Where the handle's middle should be, from the track's minimum edge.
        var middle = (local - _offset)[Axis] - (Axis == 0 ? track.Rect.X : track.Rect.Y);
        var place = Math.Clamp((middle - length * size / 2) / room, 0, 1);
        Set(Reversed ? 1 - place : place, notify: true);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(value, notify: false);
        UpdateVisuals();
    }

    protected override (string Field, string Problem)? FindProblem()
    {
        if (!float.IsFinite(value) || value is < 0 or > 1) return ("value", $"{value} is not in 0..1");
        if (!float.IsFinite(size) || size is < 0 or > 1) return ("size", $"{size} is not in 0..1");
        if (numberOfSteps < 0) return ("numberOfSteps", $"{numberOfSteps} is negative");
        return base.FindProblem() ?? EventProblem(onValueChanged, "onValueChanged");
    }


    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == InputButton.Left;

    private float Stepped(float input) => numberOfSteps > 1 ? MathF.Round(input * (numberOfSteps - 1)) / (numberOfSteps - 1) : input;

    private protected override void StepBy(float delta) => Set(Value + delta, notify: true);

    private void Set(float input, bool notify)
    {
        var next = Stepped(Math.Clamp(Finite(input, nameof(Value)), 0, 1));
        if (next == value) return;
        value = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(value);
    }

    private Vector2 HandleMiddleInTrack(RectTransform track)
    {
        var center = handleRect!.Rect.Center;
        var world = Vector3.Transform(new Vector3(center, 0), handleRect.LocalToWorldMatrix);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(track, new Vector2(world.X, world.Y), out var local);
        return local;
    }

    private void UpdateVisuals()
    {
        if (!handleRect) return;
        var axis = Axis;
        var place = Value * (1 - size);
        Vector2 min = Vector2.Zero, max = Vector2.One;
        min[axis] = Reversed ? 1 - place - size : place;
        max[axis] = Reversed ? 1 - place : place + size;
        handleRect!.AnchorMin = min;
        handleRect.AnchorMax = max;
    }

    private static float Finite(float input, string name) =>
        float.IsFinite(input) ? input : throw new ArgumentOutOfRangeException(name, input, $"{name} must be a finite number.");
}
