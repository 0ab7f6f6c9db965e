namespace Engine.UI;

/// <summary>The minimum, preferred and flexible size of an object along one axis, as a layout sees it.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    /// <summary>
    /// The sizes of <paramref name="rect"/>'s object along <paramref name="axis"/>: the largest its layout elements
    /// (texts, images, groups) ask for, then a <see cref="LayoutElement"/>'s values where it sets them. The preferred
    /// size is never below the minimum.
    /// </summary>
    public static LayoutSizes Of(RectTransform rect, Axis axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float min = 0, preferred = 0, flexible = 0;
        LayoutElement? overrides = null;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || component is Behaviour { Enabled: false }) continue;
            if (component is LayoutElement element)
            {
                overrides ??= element;
                continue;
            }
            if (component is not ILayoutElement source) continue;
            var horizontal = axis == Axis.Horizontal;
            min = MathF.Max(min, horizontal ? source.MinWidth : source.MinHeight);
            preferred = MathF.Max(preferred, horizontal ? source.PreferredWidth : source.PreferredHeight);
            flexible = MathF.Max(flexible, horizontal ? source.FlexibleWidth : source.FlexibleHeight);
        }
        if (overrides is not null)
        {
            var horizontal = axis == Axis.Horizontal;
            min = Pick(horizontal ? overrides.MinWidth : overrides.MinHeight, min);
            preferred = Pick(horizontal ? overrides.PreferredWidth : overrides.PreferredHeight, preferred);
            flexible = Pick(horizontal ? overrides.FlexibleWidth : overrides.FlexibleHeight, flexible);
        }
        return new LayoutSizes(min, MathF.Max(min, preferred), flexible);
    }

    private static float Pick(float set, float otherwise) => set >= 0 ? set : otherwise;
}
