namespace Engine.UI;

/// <summary>
/// Toggles that share being on: turning one on turns the others off. Unless <see cref="AllowSwitchOff"/>, one of them
/// is always on: the group turns its first toggle on when it starts with none, and the last one on cannot be clicked off.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    // Scenes set this field by name.
#pragma warning disable IDE1006
    [SerializeField] private bool allowSwitchOff;
#pragma warning restore IDE1006

    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>The group's enabled toggles, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>Turns every toggle off, even when the group does not allow it otherwise.</summary>
    public void SetAllTogglesOff(bool notify = true) => Quietly(() =>
    {
        foreach (var toggle in _toggles.ToArray()) TurnOff(toggle, notify);
    });

    /// <summary>Turns the group's other toggles off now that <paramref name="on"/> is on.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true) => Quietly(() =>
    {
        foreach (var toggle in _toggles.ToArray())
            if (toggle != on) TurnOff(toggle, notify);
    });

    internal bool AnyOtherOn(Toggle toggle) => _toggles.Exists(t => t != toggle && t.IsOn);

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
        // A toggle that joins on while another is on gives way to it.
        if (toggle.IsOn && AnyOtherOn(toggle)) Quietly(() => toggle.SetIsOnWithoutNotify(false));
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    private void Start()
    {
        if (!allowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn()) _toggles[0].IsOn = true;
    }

    private static void TurnOff(Toggle toggle, bool notify)
    {
        if (!toggle.IsOn) return;
        if (notify) toggle.IsOn = false;
        else toggle.SetIsOnWithoutNotify(false);
    }

    // Switching off is allowed while the group itself moves which toggle is on.
    private void Quietly(Action change)
    {
        var allowed = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            change();
        }
        finally
        {
            allowSwitchOff = allowed;
        }
    }
}
