namespace Engine.UI;

/// <summary>
/// Lays children out in a row or a column with <see cref="Spacing"/> between them. Along the row a controlled child
/// gets between its minimum and preferred size when space is short, and its preferred size plus a share of the space
/// left by flexible weight when there is more; force-expand gives every child a weight of at least 1. Across the row a
/// controlled child fills the space when it is flexible or expanded, else takes its preferred size within it.
/// Children that are not controlled keep their size and are placed in their share.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private float spacing;
    [SerializeField] private bool childControlWidth;
    [SerializeField] private bool childControlHeight;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;
#pragma warning restore IDE1006

    private protected HorizontalOrVerticalLayoutGroup()
    {
    }

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    /// <summary>Whether the group sets its children's widths (else they keep theirs).</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => childControlHeight = value;
    }

    /// <summary>Whether children share the leftover width as if each were flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => childForceExpandHeight = value;
    }

    public override float MinWidth => Total(Axis.Horizontal).Min;

    public override float PreferredWidth => Total(Axis.Horizontal).Preferred;

    public override float FlexibleWidth => Total(Axis.Horizontal).Flexible;

    public override float MinHeight => Total(Axis.Vertical).Min;

    public override float PreferredHeight => Total(Axis.Vertical).Preferred;

    public override float FlexibleHeight => Total(Axis.Vertical).Flexible;

    /// <summary>The axis the children follow one another along.</summary>
    private protected abstract Axis MainAxis { get; }

    internal override void Arrange()
    {
        CollectChildren();
        ArrangeAlong(MainAxis);
        ArrangeAcross(MainAxis == Axis.Horizontal ? Axis.Vertical : Axis.Horizontal);
    }

    private bool Controls(Axis axis) => axis == Axis.Horizontal ? childControlWidth : childControlHeight;

    private bool Expands(Axis axis) => axis == Axis.Horizontal ? childForceExpandWidth : childForceExpandHeight;

    private LayoutSizes ChildSizes(RectTransform child, Axis axis)
    {
        LayoutSizes sizes;
        if (Controls(axis))
        {
            sizes = LayoutSizes.Of(child, axis);
        }
        else
        {
            var current = Get(child.Rect.Size, axis);
            sizes = new LayoutSizes(current, current, 0);
        }
        return Expands(axis) ? sizes with { Flexible = MathF.Max(sizes.Flexible, 1) } : sizes;
    }

    // Along the main axis sizes add up with the spacing; across it the largest child counts.
    private LayoutSizes Total(Axis axis)
    {
        CollectChildren();
        float min = 0, preferred = 0, flexible = 0;
        var along = axis == MainAxis;
        foreach (var child in Children)
        {
            var sizes = ChildSizes(child, axis);
            if (along)
            {
                min += sizes.Min;
                preferred += sizes.Preferred;
                flexible += sizes.Flexible;
            }
            else
            {
                min = MathF.Max(min, sizes.Min);
                preferred = MathF.Max(preferred, sizes.Preferred);
                flexible = MathF.Max(flexible, sizes.Flexible);
            }
        }
        var gaps = along && Children.Count > 1 ? spacing * (Children.Count - 1) : 0;
        var (_, padding) = PaddingAlong(axis);
        return new LayoutSizes(min + gaps + padding, preferred + gaps + padding, flexible);
    }

    private void ArrangeAlong(Axis axis)
    {
        var (before, padding) = PaddingAlong(axis);
        var inner = Get(RectTransform.Rect.Size, axis) - padding;
        float totalMin = 0, totalPreferred = 0, totalFlexible = 0;
        foreach (var child in Children)
        {
            var sizes = ChildSizes(child, axis);
            totalMin += sizes.Min;
            totalPreferred += sizes.Preferred;
            totalFlexible += sizes.Flexible;
        }
        var gaps = Children.Count > 1 ? spacing * (Children.Count - 1) : 0;
        var shortBy = Math.Clamp((inner - gaps - totalMin) / MathF.Max(totalPreferred - totalMin, 1e-5f), 0, 1);
        var extra = MathF.Max(0, inner - gaps - totalPreferred);
        var used = gaps;
        foreach (var child in Children)
        {
            var sizes = ChildSizes(child, axis);
            used += Share(sizes, shortBy, extra, totalFlexible);
        }
        var position = before + (inner - used) * Alignment(axis);
        foreach (var child in Children)
        {
            var sizes = ChildSizes(child, axis);
            var share = Share(sizes, shortBy, extra, totalFlexible);
            if (Controls(axis))
            {
                SetChild(child, axis, position, share);
            }
            else
            {
                var own = Get(child.Rect.Size, axis);
                SetChild(child, axis, position + (share - own) * Alignment(axis), null);
            }
            position += share + spacing;
        }
    }

    private static float Share(LayoutSizes sizes, float shortBy, float extra, float totalFlexible)
    {
        var size = sizes.Min + (sizes.Preferred - sizes.Min) * shortBy;
        return totalFlexible > 0 ? size + extra * sizes.Flexible / totalFlexible : size;
    }

    private void ArrangeAcross(Axis axis)
    {
        var (before, padding) = PaddingAlong(axis);
        var inner = Get(RectTransform.Rect.Size, axis) - padding;
        foreach (var child in Children)
        {
            float size;
            if (Controls(axis))
            {
                var sizes = ChildSizes(child, axis);
                size = sizes.Flexible > 0 ? MathF.Max(sizes.Min, inner) : Math.Clamp(inner, sizes.Min, sizes.Preferred);
                SetChild(child, axis, before + (inner - size) * Alignment(axis), size);
            }
            else
            {
                size = Get(child.Rect.Size, axis);
                SetChild(child, axis, before + (inner - size) * Alignment(axis), null);
            }
        }
    }
}
