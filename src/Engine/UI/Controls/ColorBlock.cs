namespace Engine.UI;

/// <summary>
/// The tints of a selectable's states, multiplied by <see cref="ColorMultiplier"/>, and how long (unscaled seconds)
/// the target graphic takes to fade from one to the next.
/// </summary>
[Serializable]
public sealed class ColorBlock
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(245, 245, 245);
    [SerializeField] private Color pressedColor = new(200, 200, 200);
    [SerializeField] private Color selectedColor = new(245, 245, 245);
    [SerializeField] private Color disabledColor = new(200, 200, 200, 128);
    [SerializeField] private float colorMultiplier = 1;
    [SerializeField] private float fadeDuration = 0.1f;
#pragma warning restore IDE1006

    public Color NormalColor
    {
        get => normalColor;
        set => normalColor = value;
    }

    public Color HighlightedColor
    {
        get => highlightedColor;
        set => highlightedColor = value;
    }

    public Color PressedColor
    {
        get => pressedColor;
        set => pressedColor = value;
    }

    public Color SelectedColor
    {
        get => selectedColor;
        set => selectedColor = value;
    }

    public Color DisabledColor
    {
        get => disabledColor;
        set => disabledColor = value;
    }

    /// <summary>Scales every state colour (1..5 in practice; the result is clamped to full brightness).</summary>
    public float ColorMultiplier
    {
        get => colorMultiplier;
        set => colorMultiplier = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The multiplier must be a finite, non-negative number.");
    }

    /// <summary>Unscaled seconds a change of state takes to show; 0 is at once.</summary>
    public float FadeDuration
    {
        get => fadeDuration;
        set => fadeDuration = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fade duration must be a finite, non-negative number.");
    }

    /// <summary>The tint of <paramref name="state"/>, multiplier applied.</summary>
    public Color For(SelectionState state)
    {
        var color = state switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Selected => selectedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        if (colorMultiplier == 1) return color;
        return new Color(Scale(color.R), Scale(color.G), Scale(color.B), Scale(color.A));
    }

    /// <summary>Why the block cannot be used, as (field, problem), or null.</summary>
    internal (string Field, string Problem)? FindProblem()
    {
        if (!float.IsFinite(colorMultiplier) || colorMultiplier < 0) return ("colorMultiplier", $"{colorMultiplier} is not a finite, non-negative number");
        if (!float.IsFinite(fadeDuration) || fadeDuration < 0) return ("fadeDuration", $"{fadeDuration} is not a finite, non-negative number");
        return null;
    }

    private byte Scale(byte channel) => (byte)Math.Clamp(MathF.Round(channel * colorMultiplier), 0, 255);
}
