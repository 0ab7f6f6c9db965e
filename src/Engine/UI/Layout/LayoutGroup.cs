using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active children of its object inside its rectangle less <see cref="Padding"/>, aligned by
/// <see cref="ChildAlignment"/>; children whose <see cref="LayoutElement"/> ignores layout are left alone. Layouts run
/// before every engine UI draw and hit test, outer groups first. Main thread only.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private RectOffset padding = new();
    [SerializeField] private TextAnchor childAlignment;
#pragma warning restore IDE1006

    private protected LayoutGroup()
    {
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    public RectOffset Padding
    {
        get => padding;
        set => padding = value ?? throw new ArgumentNullException(nameof(value));
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public abstract float MinWidth { get; }

    public abstract float PreferredWidth { get; }

    public abstract float FlexibleWidth { get; }

    public abstract float MinHeight { get; }

    public abstract float PreferredHeight { get; }

    public abstract float FlexibleHeight { get; }

    /// <summary>The children this group places, in sibling order (a list reused between calls).</summary>
    private protected List<RectTransform> Children { get; } = [];

    /// <summary>Sets the children's rectangles.</summary>
    internal abstract void Arrange();

    private protected void CollectChildren()
    {
        Children.Clear();
        var transforms = RectTransform.Children;
        for (var i = 0; i < transforms.Count; i++)
        {
            if (transforms[i] is not RectTransform child || child.IsDestroyed || !child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            Children.Add(child);
        }
    }

    /// <summary>Where leftover space goes along an axis: 0 all after the children (left, top), 0.5 split, 1 all before.</summary>
    private protected float Alignment(Axis axis) =>
        axis == Axis.Horizontal ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Padding before and in total along an axis: left and left + right, or top and top + bottom.</summary>
    private protected (float Before, float Total) PaddingAlong(Axis axis) =>
        axis == Axis.Horizontal ? (padding.Left, padding.Horizontal) : (padding.Top, padding.Vertical);

    /// <summary>
    /// Places a child along an axis at <paramref name="position"/> from the left or top edge, with
    /// <paramref name="size"/> (null keeps its size), anchoring it to the top-left corner as layouts do.
    /// </summary>
    private protected static void SetChild(RectTransform child, Axis axis, float position, float? size)
    {
        var i = (int)axis;
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        anchorMin[i] = anchorMax[i] = axis == Axis.Horizontal ? 0 : 1;
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        var length = size ?? child.Rect.Size[i];
        if (size is { } given)
        {
            var delta = child.SizeDelta;
            delta[i] = given;
            child.SizeDelta = delta;
        }
        var anchored = child.AnchoredPosition;
        anchored[i] = axis == Axis.Horizontal ? position + length * child.Pivot.X : -(position + length * (1 - child.Pivot.Y));
        child.AnchoredPosition = anchored;
    }

    private protected static float Get(Vector2 vector, Axis axis) => vector[(int)axis];

    private void OnEnable() => LayoutPass.Add(this);

    private void OnDisable() => LayoutPass.Remove(this);
}
