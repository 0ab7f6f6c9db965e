namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: a colour, and whether raycasts can hit it
/// (<see cref="RaycastTarget"/>). Graphics draw in hierarchy order, later ones on top.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public abstract class Graphic : UIBehaviour
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;
#pragma warning restore IDE1006

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour the graphic is tinted with (its alpha included).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>
    /// A colour multiplied into <see cref="Color"/> when drawing: the tint a control's state gives its target graphic,
    /// kept apart so the graphic's own colour survives it. White (no change) unless a control sets it; not serialised.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether raycasts (and so pointer events) can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The canvas that draws the graphic, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.Of(this);

    /// <summary>Draws into <paramref name="screenRect"/> (backend pixels, y down) at the canvas's <paramref name="scale"/>, with the groups' <paramref name="alpha"/>.</summary>
    internal abstract void DrawTo(IGraphicsBackend backend, Rect screenRect, float scale, float alpha);

    /// <summary>The colour with the tint and the groups' opacity multiplied in.</summary>
    private protected Color Fade(Color color, float alpha)
    {
        var tint = TintColor;
        if (tint != Color.White) color = new Color(Times(color.R, tint.R), Times(color.G, tint.G), Times(color.B, tint.B), Times(color.A, tint.A));
        return alpha >= 1 ? color : color with { A = (byte)MathF.Round(color.A * Math.Clamp(alpha, 0, 1)) };
    }

    private static byte Times(byte a, byte b) => (byte)((a * b + 127) / 255);
}
