namespace Facets;

/// <summary>
/// A clickable label. Its states are pages of its controller "button" ("up", "down", "disabled"): touching selects
/// "down", releasing "up"; disabling selects "disabled" when it exists. A click plays <see cref="sound"/>.
/// </summary>
public sealed class GButton : GLabel
{
    public const string UP = "up";
    public const string DOWN = "down";
    public const string DISABLED = "disabled";
    private const string StateControllerName = "button";

    private Controller? _buttonController;
    private bool _selected;
    private bool _pressed;

    public GButton()
    {
        opaque = true;
        sound = UIConfig.buttonSound;
        soundVolumeScale = UIConfig.buttonSoundVolumeScale;
        onTouchBegin.Add(OnTouchBegin);
        onTouchEnd.Add(OnTouchEnd);
        onClick.Add(OnClicked);
    }

    public ButtonMode mode { get; set; }

    /// <summary>The click sound, or null for a silent button.</summary>
    public NAudioClip? sound { get; set; }

    public float soundVolumeScale { get; set; }

    /// <summary>In <see cref="ButtonMode.Check"/> mode a click toggles <see cref="selected"/>.</summary>
    public bool changeStateOnClick { get; set; } = true;

    /// <summary>Raised when a click changed <see cref="selected"/>.</summary>
    public EventListener onChanged => GetListener(EventTypes.Changed);

    public bool selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            _selected = value;
            ShowState();
        }
    }

    public override void ConstructExtension(ByteBuffer buffer)
    {
        _buttonController = GetController(StateControllerName);
        base.ConstructExtension(buffer);
    }

    private protected override void ApplyProperties(PropertyBlock p)
    {
        base.ApplyProperties(p);
        mode = p.GetEnum("mode", mode);
        if (p.GetString("sound") == "") sound = null;
        soundVolumeScale = p.GetFloat("volume", soundVolumeScale);
        _selected = p.GetBool("selected", _selected);
        ShowState();
    }

    public override void HandleGrayedChanged() => ShowState();

    private void OnTouchBegin()
    {
        _pressed = true;
        ShowState();
    }

    private void OnTouchEnd()
    {
        _pressed = false;
        ShowState();
    }

    private void OnClicked()
    {
        if (sound is not null && soundVolumeScale > 0) Stage.inst.PlayOneShotSound(sound.nativeClip, soundVolumeScale);
        if (mode == ButtonMode.Check && changeStateOnClick)
        {
            selected = !_selected;
            onChanged.Call();
        }
    }

    private void ShowState()
    {
        if (_buttonController is null) return;
        var page = grayed && _buttonController.HasPage(DISABLED) ? DISABLED : _pressed || _selected ? DOWN : UP;
        if (_buttonController.HasPage(page)) _buttonController.selectedPage = page;
    }
}
