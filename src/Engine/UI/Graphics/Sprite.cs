using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A region of a texture drawn by images: its rectangle in texture pixels (origin at the top-left, as the texture's)
/// and the nine-patch border a sliced image keeps unstretched, in pixels: left, bottom, right, top.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector4 border, string name)
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right and top border widths in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>A sprite of <paramref name="rect"/> inside the texture; the rectangle must lie within it and the borders fit inside the rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.Width > 0) || !(rect.Height > 0) || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"Sprite rectangle must lie inside the {texture.Width}x{texture.Height} texture {texture.Name}.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"Sprite border must be non-negative and fit inside {rect.Width}x{rect.Height}.");
        return new Sprite(texture, rect, border, name ?? texture.Name);
    }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite FromTexture(Texture2D texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height));
}
