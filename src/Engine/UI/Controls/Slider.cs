using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers only if asked), shown by a fill
/// that grows in <see cref="Direction"/> and a handle that sits at the value; both are placed by their anchors in
/// their parents. Pressing on the track jumps the value there; dragging moves it, and a press on the handle keeps the
/// handle where the pointer took it. Arrow keys along the slider's axis step it by a tenth of the range (one for whole
/// numbers) unless the navigation names a neighbour that way.
/// </summary>
public class Slider : AxisSelectable, IDragHandler, IInitializePotentialDragHandler
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;
    [SerializeField] private EngineEvent<float> onValueChanged = new();
#pragma warning restore IDE1006

    private Vector2 _offset;

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = Finite(value, nameof(MinValue));
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = Finite(value, nameof(MaxValue));
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept within the range and rounded for whole numbers.</summary>
    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0 : Math.Clamp((Value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(Finite(value, nameof(NormalizedValue)), 0, 1);
    }

    public EngineEvent<float> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    private protected override int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private protected override bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private protected override float KeyStep => wholeNumbers ? 1 : (maxValue - minValue) * 0.1f;

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (handleRect && RectTransformUtility.RectangleContainsScreenPoint(handleRect!, eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect!, eventData.Position, out var inHandle))
            _offset = inHandle - handleRect!.Rect.Center;
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    // The value follows the pointer from the first pixel.
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(value, notify: false);
        UpdateVisuals();
    }

    protected override (string Field, string Problem)? FindProblem()
    {
        if (!float.IsFinite(minValue)) return ("minValue", $"{minValue} is not a finite number");
        if (!float.IsFinite(maxValue)) return ("maxValue", $"{maxValue} is not a finite number");
        if (!float.IsFinite(value)) return ("value", $"{value} is not a finite number");
        return base.FindProblem() ?? EventProblem(onValueChanged, "onValueChanged");
    }


    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == InputButton.Left;

    private protected override void StepBy(float delta) => Set(Value + delta, notify: true);

    private void Set(float input, bool notify)
    {
        var clamped = Clamp(Finite(input, nameof(Value)));
        if (clamped == value) return;
        value = clamped;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(value);
    }

    private float Clamp(float input)
    {
        // While a range is being set its ends may cross for a moment: the minimum wins.
        var clamped = input < minValue ? minValue : input > maxValue ? maxValue : input;
        return wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    // The pointer's place along the track (the handle's parent, else the fill's) is the new value.
    private void UpdateDrag(PointerEventData eventData)
    {
        var track = (handleRect?.Parent ?? fillRect?.Parent) as RectTransform;
        if (track is null) return;
        var size = track.Rect.Size[Axis];
        if (size <= 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, out var local)) return;
        var fromMin = local - new Vector2(track.Rect.X, track.Rect.Y) - _offset;
        var fraction = Math.Clamp(fromMin[Axis] / size, 0, 1);
        NormalizedValue = Reversed ? 1 - fraction : fraction;
    }

    private void UpdateVisuals()
    {
        var at = NormalizedValue;
        var axis = Axis;
        if (fillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) min[axis] = 1 - at;
            else max[axis] = at;
            fillRect!.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            min[axis] = max[axis] = Reversed ? 1 - at : at;
            handleRect!.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static float Finite(float input, string name) =>
        float.IsFinite(input) ? input : throw new ArgumentOutOfRangeException(name, input, $"{name} must be a finite number.");
}
