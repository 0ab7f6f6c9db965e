using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A selectable that is on or off: a click or Enter flips <see cref="IsOn"/>, <see cref="Graphic"/> is drawn only
/// while on, and <see cref="OnValueChanged"/> hears each change. In a <see cref="ToggleGroup"/> at most one toggle is
/// on, and unless the group allows switching off, the one that is on stays on when clicked.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private bool isOn;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private ToggleGroup? group;
    [SerializeField] private EngineEvent<bool> onValueChanged = new();
#pragma warning restore IDE1006

    private ToggleGroup? _registeredWith;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Drawn while the toggle is on (a check mark).</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic();
        }
    }

    /// <summary>The group the toggle shares being on with, or null.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            if (IsActiveAndEnabled) Register();
            if (isOn && group is { IsActiveAndEnabled: true }) group.NotifyToggleOn(this);
        }
    }

    public EngineEvent<bool> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>; a group still turns the others off.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        Register();
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        Unregister();
        base.OnDisable();
    }

    protected override (string Field, string Problem)? FindProblem() => base.FindProblem() ?? EventProblem(onValueChanged, "onValueChanged");

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        var inGroup = group is { IsActiveAndEnabled: true } && IsActiveAndEnabled;
        // The last toggle on in a group that must keep one stays on.
        if (!value && inGroup && !group!.AllowSwitchOff && !group.AnyOtherOn(this)) value = true;
        if (value == isOn) return;
        isOn = value;
        if (isOn && inGroup) group!.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        if (graphic) graphic!.Enabled = isOn;
    }

    private void Register()
    {
        if (_registeredWith == group) return;
        Unregister();
        group?.RegisterToggle(this);
        _registeredWith = group;
    }

    private void Unregister()
    {
        _registeredWith?.UnregisterToggle(this);
        _registeredWith = null;
    }
}
