using System.Numerics;
using Engine;

namespace Facets;

/// <summary>Renders one UI object alone into a render target, its top-left at the target's origin, at its own size (design pixels).</summary>
public static class CaptureCamera
{
    /// <summary>Clears <paramref name="target"/> to transparent and draws <paramref name="obj"/> and its children into it.</summary>
    public static void Render(IGraphicsBackend backend, GObject obj, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(target);
        backend.BeginRenderTarget(target.Handle);
        try
        {
            backend.Clear(Color.Clear);
            var offset = obj.pivotAsAnchor ? obj.xy - obj.pivot * obj.size : obj.xy;
            obj.Draw(new DrawContext(backend) { InRenderTarget = true }, Matrix3x2.CreateTranslation(-offset), 1f);
        }
        finally
        {
            backend.EndRenderTarget();
        }
    }

    /// <summary>The object's pixels as a new texture of its width × height (truncated to whole pixels).</summary>
    public static Texture2D Capture(IGraphicsBackend backend, GObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        using var target = new RenderTexture(backend, Math.Max(1, (int)obj.width), Math.Max(1, (int)obj.height));
        Render(backend, obj, target);
        return target.ReadPixels(obj.name);
    }
}
