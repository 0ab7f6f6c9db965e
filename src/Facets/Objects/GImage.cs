using Engine;

namespace Facets;

/// <summary>A package image (or any texture) stretched over the object's rectangle and tinted by <see cref="color"/>.</summary>
public sealed class GImage : GObject
{
    public Color color { get; set; } = Color.White;

    /// <summary>The texture drawn; from the package item unless set.</summary>
    public Texture2D? texture { get; set; }

    public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        base.Setup_BeforeAdd(buffer, beginPos);
        color = PropertyBlock.Read(buffer, beginPos).GetColor("color", color);
    }

    private protected override void DrawContent(DrawContext context)
    {
        if (texture is null) return;
        context.DrawTexture(texture, new Rect(0, 0, texture.Width, texture.Height), new Rect(0, 0, width, height), color);
    }
}
