using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object. With <see cref="ScaleMode.ScaleWithScreenSize"/> the factor
/// is the screen's size over <see cref="ReferenceResolution"/>, taken between the width's and the height's ratio by
/// <see cref="MatchWidthOrHeight"/> (0 width, 1 height) in log space, so that a screen twice as wide and half as tall
/// scales by 1 at a match of 0.5.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class CanvasScaler : Behaviour, ISceneChecked
{
    private static readonly Vector2 DefaultReference = new(800, 600);

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private ScaleMode uiScaleMode;
    [SerializeField] private float scaleFactor = 1;
    [SerializeField] private Vector2 referenceResolution = DefaultReference;
    [SerializeField] private float matchWidthOrHeight;
#pragma warning restore IDE1006

    public ScaleMode UiScaleMode
    {
        get => uiScaleMode;
        set => uiScaleMode = value;
    }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>; must be positive.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor must be positive.");
    }

    /// <summary>The screen size the UI was designed for; both sides must be positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
    }

    /// <summary>0 follows the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0, 1);
    }

    /// <summary>The factor for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (!(screen.X > 0) || !(screen.Y > 0) || !(referenceResolution.X > 0) || !(referenceResolution.Y > 0)) return 1;
        var logWidth = MathF.Log2(screen.X / referenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }

    (string Field, string Problem)? ISceneChecked.FindProblem()
    {
        if (!(scaleFactor > 0) || !float.IsFinite(scaleFactor)) return ("scaleFactor", $"{scaleFactor} is not a positive number");
        if (!(referenceResolution.X > 0) || !(referenceResolution.Y > 0) || !float.IsFinite(referenceResolution.X) || !float.IsFinite(referenceResolution.Y))
            return ("referenceResolution", $"{referenceResolution} is not a positive size");
        return float.IsFinite(matchWidthOrHeight) ? null : ("matchWidthOrHeight", $"{matchWidthOrHeight} is not a number in 0..1");
    }
}
