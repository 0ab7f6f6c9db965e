namespace Engine.UI;

/// <summary>Where arrow-key moves go from a selectable: found by direction, or named per direction in <see cref="NavigationMode.Explicit"/> mode.</summary>
[Serializable]
public sealed class Navigation
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private NavigationMode mode = NavigationMode.Automatic;
    [SerializeField] private Selectable? selectOnUp;
    [SerializeField] private Selectable? selectOnDown;
    [SerializeField] private Selectable? selectOnLeft;
    [SerializeField] private Selectable? selectOnRight;
#pragma warning restore IDE1006

    public NavigationMode Mode
    {
        get => mode;
        set => mode = value;
    }

    public Selectable? SelectOnUp
    {
        get => selectOnUp;
        set => selectOnUp = value;
    }

    public Selectable? SelectOnDown
    {
        get => selectOnDown;
        set => selectOnDown = value;
    }

    public Selectable? SelectOnLeft
    {
        get => selectOnLeft;
        set => selectOnLeft = value;
    }

    public Selectable? SelectOnRight
    {
        get => selectOnRight;
        set => selectOnRight = value;
    }
}
