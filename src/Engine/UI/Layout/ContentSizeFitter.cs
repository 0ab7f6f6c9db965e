namespace Engine.UI;

/// <summary>
/// Sizes its rectangle to what its own layout elements ask for (a text's preferred size, a layout group's total),
/// per axis, keeping the anchors. Fitters run before the layout groups, inner ones first.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private FitMode horizontalFit;
    [SerializeField] private FitMode verticalFit;
#pragma warning restore IDE1006

    public RectTransform RectTransform => (RectTransform)Transform;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => horizontalFit = value;
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => verticalFit = value;
    }

    /// <summary>Applies the fit now.</summary>
    internal void Fit()
    {
        Fit(Axis.Horizontal, horizontalFit);
        Fit(Axis.Vertical, verticalFit);
    }

    private void Fit(Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var sizes = LayoutSizes.Of(RectTransform, axis);
        RectTransform.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? sizes.Min : sizes.Preferred);
    }

    private void OnEnable() => LayoutPass.Add(this);

    private void OnDisable() => LayoutPass.Remove(this);
}
