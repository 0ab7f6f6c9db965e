using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>Draws a posed skeleton's attachments through the engine's graphics backend. Main thread only; allocates nothing.</summary>
public static class SkeletonRenderer
{
    /// <summary>
    /// Draws every slot's attachment in slot order (back to front), using the bones' current world transforms.
    /// The skeleton's origin lands at <paramref name="position"/> (pixels), its space is scaled by <paramref name="scale"/>,
    /// and every colour is multiplied by <paramref name="tint"/>.
    /// </summary>
    public static void Draw(IGraphicsBackend graphics, SkeletonPose skeleton, Vector2 position, float scale, Color tint)
    {
        if (scale == 0) return;
        Draw(graphics, skeleton, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(position), tint);
    }

    /// <summary>Draws as above, with skeleton space mapped to the screen by <paramref name="skeletonToScreen"/> (pixels; may rotate).</summary>
    public static void Draw(IGraphicsBackend graphics, SkeletonPose skeleton, Matrix3x2 skeletonToScreen, Color tint)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        ArgumentNullException.ThrowIfNull(skeleton);
        if (tint.A == 0 || skeletonToScreen.GetDeterminant() == 0) return;
        var tintValues = ToVector(tint);
        var slots = skeleton.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not { } attachment) continue;
            var color = ToColor(attachment.Color * slot.Color * tintValues);
            if (color.A == 0) continue;
            attachment.Draw(graphics, slot.Bone.WorldTransform * skeletonToScreen, color);
        }
    }

    private static Vector4 ToVector(Color color) => new Vector4(color.R, color.G, color.B, color.A) / byte.MaxValue;

    private static Color ToColor(Vector4 value)
    {
        var bytes = Vector4.Clamp(value, Vector4.Zero, Vector4.One) * byte.MaxValue;
        return new Color((byte)MathF.Round(bytes.X), (byte)MathF.Round(bytes.Y), (byte)MathF.Round(bytes.Z), (byte)MathF.Round(bytes.W));
    }
}
