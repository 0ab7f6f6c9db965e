using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin at the bottom-left, y up, as <see cref="Input.MousePosition"/>)
/// and rect transforms on screen-space canvases, whose world space is the screen's pixels.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point in <paramref name="rect"/>'s local space (origin at its pivot, y up); false when the transform cannot be inverted (a zero scale).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out var toLocal)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle (minimum edges in, maximum edges out).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
