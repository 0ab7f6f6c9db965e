namespace Engine.UI;

/// <summary>
/// Overrides the sizes its object's other components ask of a layout: each value of 0 or more wins over theirs
/// (negative: not set). <see cref="IgnoreLayout"/> takes the object out of its parent's layout group.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class LayoutElement : Behaviour
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private bool ignoreLayout;
    [SerializeField] private float minWidth = -1;
    [SerializeField] private float minHeight = -1;
    [SerializeField] private float preferredWidth = -1;
    [SerializeField] private float preferredHeight = -1;
    [SerializeField] private float flexibleWidth = -1;
    [SerializeField] private float flexibleHeight = -1;
#pragma warning restore IDE1006

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => ignoreLayout = value;
    }

    public float MinWidth
    {
        get => minWidth;
        set => minWidth = value;
    }

    public float MinHeight
    {
        get => minHeight;
        set => minHeight = value;
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => preferredWidth = value;
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => preferredHeight = value;
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => flexibleWidth = value;
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => flexibleHeight = value;
    }
}
