/*
 * Stores four whole-number edge insets that LayoutGroup reads when it measures or arranges, so a
 * changed value takes effect at the next layout pass and no setter starts one.
 */
namespace Engine.UI;

/// <summary>Space kept free inside a layout's edges, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private int left;
    [SerializeField] private int right;
    [SerializeField] private int top;
    [SerializeField] private int bottom;
#pragma warning restore IDE1006

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int Left
    {
        get => left;
        set => left = value;
    }

    public int Right
    {
        get => right;
        set => right = value;
    }

    public int Top
    {
        get => top;
        set => top = value;
    }

    public int Bottom
    {
        get => bottom;
        set => bottom = value;
    }

    /// <summary>
    /// Layouts take this sum off the rectangle's width: left 5 and right 7 leave 88 of 100 for
    /// children.
    /// </summary>
    public int Horizontal => left + right;

    public int Vertical => top + bottom;
}
