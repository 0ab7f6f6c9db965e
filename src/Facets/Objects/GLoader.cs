using System.Numerics;
using Engine;

namespace Facets;

/// <summary>
/// Shows the image at <see cref="url"/> ("ui://package/item") or a texture set in code, fitted by <see cref="fill"/>
/// and aligned in its rectangle. It takes touches on its whole rectangle, so it can serve as a click area.
/// </summary>
public sealed class GLoader : GObject
{
    private string? _url;

    public FillType fill { get; set; }

    public AlignType align { get; set; } = AlignType.Center;

    public VertAlignType verticalAlign { get; set; } = VertAlignType.Middle;

    public Color color { get; set; } = Color.White;

    /// <summary>The item address of the image shown; setting it loads the image (unknown addresses show nothing).</summary>
    public string? url
    {
        get => _url;
        set
        {
            _url = value;
            texture = string.IsNullOrEmpty(value) ? null : UIPackage.GetItemByURL(value)?.LoadTexture();
        }
    }

    public override string? icon { get => url; set => url = value; }

    /// <summary>The texture shown; set directly for textures that come from elsewhere.</summary>
    public Texture2D? texture { get; set; }

    public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        base.Setup_BeforeAdd(buffer, beginPos);
        var p = PropertyBlock.Read(buffer, beginPos);
        fill = p.GetEnum("fill", fill);
        align = p.GetEnum("align", align);
        verticalAlign = p.GetEnum("vAlign", verticalAlign);
        color = p.GetColor("color", color);
        if (p.GetString("url") is { } address) url = address;
    }

    private protected override void DrawContent(DrawContext context)
    {
        if (texture is null || texture.IsDisposed) return;
        var natural = new Vector2(texture.Width, texture.Height);
        var fitted = Fit(natural);
        var x = align switch { AlignType.Left => 0, AlignType.Right => width - fitted.X, _ => (width - fitted.X) / 2 };
        var y = verticalAlign switch { VertAlignType.Top => 0, VertAlignType.Bottom => height - fitted.Y, _ => (height - fitted.Y) / 2 };
        var clips = fitted.X > width || fitted.Y > height;
        if (clips) context.Backend.PushClip(context.MapRect(new Rect(0, 0, width, height)));
        context.DrawTexture(texture, new Rect(0, 0, texture.Width, texture.Height), new Rect(x, y, fitted.X, fitted.Y), color);
        if (clips) context.Backend.PopClip();
    }

    private Vector2 Fit(Vector2 natural)
    {
        var sx = width / natural.X;
        var sy = height / natural.Y;
        return fill switch
        {
            FillType.Scale => natural * MathF.Min(sx, sy),
            FillType.ScaleMatchHeight => natural * sy,
            FillType.ScaleMatchWidth => natural * sx,
            FillType.ScaleFree => new Vector2(width, height),
            FillType.ScaleNoBorder => natural * MathF.Max(sx, sy),
            _ => natural,
        };
    }
}
