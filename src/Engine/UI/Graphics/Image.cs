namespace Engine.UI;

/// <summary>
/// A sprite (or a whole texture) drawn over the rectangle, tinted by the colour: stretched, sliced as a nine-patch by
/// the sprite's border, or filled part-way from one side. Without either it is a rectangle of its colour.
/// </summary>
public class Image : Graphic, ILayoutElement, ISceneChecked
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Texture2D? texture;
    [SerializeField] private ImageType type;
    [SerializeField] private FillMethod fillMethod;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1;
    [SerializeField] private bool fillCenter = true;
#pragma warning restore IDE1006

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>A texture drawn whole when there is no sprite.</summary>
    public Texture2D? Texture
    {
        get => texture;
        set => texture = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = Math.Clamp(value, 0, 1);
    }

    /// <summary>The part shown when filled, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Whether a sliced image draws its centre patch.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => fillCenter = value;
    }

    /// <summary>The sprite's (or texture's) width in pixels; 0 without either.</summary>
    public float PreferredWidth => Source().Source.Width;

    /// <summary>The sprite's (or texture's) height in pixels; 0 without either.</summary>
    public float PreferredHeight => Source().Source.Height;

    public float MinWidth => 0;

    public float FlexibleWidth => 0;

    public float MinHeight => 0;

    public float FlexibleHeight => 0;

    internal override void DrawTo(IGraphicsBackend backend, Rect screenRect, float scale, float alpha)
    {
        var tint = Fade(Color, alpha);
        var (source, border, drawn) = Source();
        if (type == ImageType.Filled)
        {
            var amount = Math.Clamp(fillAmount, 0, 1);
            if (amount <= 0) return;
            (source, screenRect) = Fill(source, screenRect, amount);
        }
        if (drawn is null)
        {
            backend.FillRectangle(screenRect, tint);
            return;
        }
        if (type == ImageType.Sliced && border != default) DrawSliced(backend, drawn, source, border, screenRect, scale, tint);
        else backend.DrawTexture(drawn, source, screenRect, 0, tint);
    }

    private (Rect Source, System.Numerics.Vector4 Border, Texture2D? Texture) Source()
    {
        if (sprite is not null && sprite.Texture is { IsDisposed: false } spriteTexture) return (sprite.Rect, sprite.Border, spriteTexture);
        if (texture is { IsDisposed: false }) return (new Rect(0, 0, texture.Width, texture.Height), default, texture);
        return (default, default, null);
    }

    // Screen and texture rectangles are both y down, so "from the bottom" starts at their maximum y.
    private (Rect Source, Rect Destination) Fill(Rect source, Rect destination, float amount)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            var fromRight = fillOrigin == 1;
            var shownSource = source.Width * amount;
            var shownScreen = destination.Width * amount;
            return (
                new Rect(fromRight ? source.XMax - shownSource : source.X, source.Y, shownSource, source.Height),
                new Rect(fromRight ? destination.XMax - shownScreen : destination.X, destination.Y, shownScreen, destination.Height));
        }
        var fromTop = fillOrigin == 1;
        var sourceHeight = source.Height * amount;
        var screenHeight = destination.Height * amount;
        return (
            new Rect(source.X, fromTop ? source.Y : source.YMax - sourceHeight, source.Width, sourceHeight),
            new Rect(destination.X, fromTop ? destination.Y : destination.YMax - screenHeight, destination.Width, screenHeight));
    }

    private void DrawSliced(IGraphicsBackend backend, Texture2D drawn, Rect source, System.Numerics.Vector4 border, Rect destination, float scale, Color tint)
    {
        // Border order is left, bottom, right, top; on screen (y down) the top border comes first.
        float left = border.X * scale, right = border.Z * scale, top = border.W * scale, bottom = border.Y * scale;
        // A rectangle smaller than its borders shrinks them in proportion, as the corners would otherwise overlap.
        var shrinkX = left + right > destination.Width ? destination.Width / (left + right) : 1;
        var shrinkY = top + bottom > destination.Height ? destination.Height / (top + bottom) : 1;
        left *= shrinkX;
        right *= shrinkX;
        top *= shrinkY;
        bottom *= shrinkY;
        Span<float> sourceX = [source.X, source.X + border.X, source.XMax - border.Z, source.XMax];
        Span<float> sourceY = [source.Y, source.Y + border.W, source.YMax - border.Y, source.YMax];
        Span<float> screenX = [destination.X, destination.X + left, destination.XMax - right, destination.XMax];
        Span<float> screenY = [destination.Y, destination.Y + top, destination.YMax - bottom, destination.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter) continue;
                var to = new Rect(screenX[column], screenY[row], screenX[column + 1] - screenX[column], screenY[row + 1] - screenY[row]);
                if (to.Width <= 0 || to.Height <= 0) continue;
                var from = new Rect(sourceX[column], sourceY[row], sourceX[column + 1] - sourceX[column], sourceY[row + 1] - sourceY[row]);
                backend.DrawTexture(drawn, from, to, 0, tint);
            }
        }
    }

    (string Field, string Problem)? ISceneChecked.FindProblem() =>
        float.IsFinite(fillAmount) && fillAmount is >= 0 and <= 1 ? null : ("fillAmount", $"{fillAmount} is not in 0..1");
}
