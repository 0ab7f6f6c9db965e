using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>
/// A rectangle of a texture drawn centred on its offset. It follows the bone's rotation and scale; shear and
/// mirroring from the bones are not shown, since the backend draws textures as rotated rectangles.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    private const float RadiansToDegrees = 180 / MathF.PI;

    public RegionAttachment(string name, float x, float y, float rotation, Vector4 color, Texture2D texture, Rect region, float width, float height)
        : base(name, x, y, rotation, color)
    {
        Texture = texture;
        Region = region;
        Width = width;
        Height = height;
    }

    /// <summary>The texture; owned by whoever supplied it to the reader, not by this attachment.</summary>
    public Texture2D Texture { get; }

    /// <summary>The source rectangle in texture pixels.</summary>
    public Rect Region { get; }

    public float Width { get; }

    public float Height { get; }

    internal override void Draw(IGraphicsBackend graphics, Matrix3x2 boneToScreen, Color color)
    {
        var toScreen = LocalTransform * boneToScreen;
        var centre = Vector2.Transform(Vector2.Zero, toScreen);
        var width = Width * new Vector2(toScreen.M11, toScreen.M12).Length();
        var height = Height * new Vector2(toScreen.M21, toScreen.M22).Length();
        var rotation = MathF.Atan2(toScreen.M12, toScreen.M11) * RadiansToDegrees;
        var destination = new Rect(centre.X - width / 2, centre.Y - height / 2, width, height);
        graphics.DrawTexture(Texture, Region, destination, rotation, color);
    }
}
