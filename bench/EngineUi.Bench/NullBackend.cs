/*
 * Implements the graphics backend with empty drawing calls, leaving only the caller's own work to
 * be timed. It reports the fixed size it was built with and hands out numbered handles for
 * textures and render targets, but keeps no record of what was created or drawn.
 */
using System.Numerics;
using Engine;

namespace EngineUi.Bench;

/// <summary>A backend that draws nothing, so what is measured over it is the cost of deciding what to draw.</summary>
public sealed class NullBackend(int width, int height) : IGraphicsBackend
{
    /// <summary>
    /// Textures and render targets draw on this one counter, so no number is shared between them: a
    /// texture, a target and another texture get 1, 2 and 3.
    /// </summary>
    private int _nextHandle = 1;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public void BeginFrame(Color clear)
    {
    }

    public void EndFrame()
    {
    }

    public void Clear(Color color)
    {
    }

    public void FillRectangle(Rect rect, Color color)
    {
    }

    public void DrawRectangleLines(Rect rect, float thickness, Color color)
    {
    }

    public void FillRoundedRectangle(Rect rect, float radius, Color color)
    {
    }

    public void DrawRoundedRectangleLines(Rect rect, float radius, float thickness, Color color)
    {
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
    }

    public void DrawLine(Vector2 start, Vector2 end, float thickness, Color color)
    {
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
    }

    public void FillPolygon(ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> triangles, Color color)
    {
    }

    /// <summary>
    /// The pixels are ignored and the size is not checked; the only effect is to advance the
    /// counter.
    /// </summary>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_nextHandle++);

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
    }

    /// <summary>
    /// The number is not given back, so a later texture never reuses a destroyed one's handle.
    /// </summary>
    public void DestroyTexture(TextureHandle texture)
    {
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint)
    {
    }

    public void DrawText(Font font, string text, Vector2 position, float pixelSize, Color color)
    {
    }

    public void PushClip(Rect clip)
    {
    }

    public void PopClip()
    {
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height) => new(_nextHandle++);

    public void BeginRenderTarget(RenderTargetHandle target)
    {
    }

    public void EndRenderTarget()
    {
    }

    public void DrawRenderTarget(RenderTargetHandle target, Rect source, Rect destination, float rotation, Color tint)
    {
    }

    /// <summary>
    /// The array is empty whatever size the target was created with, so callers cannot index pixels
    /// in it.
    /// </summary>
    public byte[] ReadRenderTargetPixels(RenderTargetHandle target) => [];

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
    }

    public byte[] ReadScreenPixels() => [];

    /// <summary>
    /// Unlike textures, every mesh gets the same default handle, and the counter stays where it is.
    /// </summary>
    public MeshHandle CreateMesh(MeshData mesh) => default;

    public void DestroyMesh(MeshHandle mesh)
    {
    }

    public void BeginWorld(in WorldView view)
    {
    }

    public void DrawMesh(MeshHandle mesh, in Matrix4x4 model, in SurfaceShading shading)
    {
    }

    public void EndWorld()
    {
    }
}
