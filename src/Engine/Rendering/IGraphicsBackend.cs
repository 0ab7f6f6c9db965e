using System.Numerics;

namespace Engine;

/// <summary>
/// Draws one frame. Coordinates are pixels with the origin at the top-left of the current target, y down;
/// angles are degrees clockwise. Pixels travel as RGBA bytes, rows top to bottom. Main thread only.
/// 3D drawing happens between <see cref="BeginWorld"/> and <see cref="EndWorld"/>: depth-tested triangles of
/// uploaded meshes, seen through one camera's matrices.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>Width of the screen framebuffer in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the screen framebuffer in pixels.</summary>
    int Height { get; }

    /// <summary>Starts a frame on the screen and clears it.</summary>
    void BeginFrame(Color clear);

    /// <summary>Ends the frame and presents it.</summary>
    void EndFrame();

    /// <summary>Fills the whole current target (screen or render target) with a colour, ignoring clips.</summary>
    void Clear(Color color);

    void FillRectangle(Rect rect, Color color);

    /// <summary>Outlines a rectangle; the line lies inside the rectangle.</summary>
    void DrawRectangleLines(Rect rect, float thickness, Color color);

    /// <summary>Fills a rectangle whose corners are quarter circles of <paramref name="radius"/> (clamped to half the shorter side).</summary>
    void FillRoundedRectangle(Rect rect, float radius, Color color);

    /// <summary>Outlines a rounded rectangle; the line lies inside it.</summary>
    void DrawRoundedRectangleLines(Rect rect, float radius, float thickness, Color color);

    /// <summary>Fills an ellipse; a circle when both radii are equal.</summary>
    void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color);

    void DrawLine(Vector2 start, Vector2 end, float thickness, Color color);

    /// <summary>Fills a triangle given in either winding order, edges hard: pieces of a mesh meet without seams.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>
    /// Fills a simple polygon (outline in order, either winding) whose edges are anti-aliased like the curved shapes'.
    /// <paramref name="triangles"/> covers it with three outline indices each; empty for a convex outline.
    /// </summary>
    void FillPolygon(ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> triangles, Color color);

    /// <summary>Creates a texture from <paramref name="rgba"/> (width × height × 4 bytes).</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces all pixels of a texture; the size is the one it was created with.</summary>
    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba);

    /// <summary>Frees a texture. Unknown or already freed handles are ignored.</summary>
    void DestroyTexture(TextureHandle texture);

    /// <summary>Draws the <paramref name="source"/> texels into <paramref name="destination"/>, rotated about its centre, colours multiplied by <paramref name="tint"/>.</summary>
    void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint);

    /// <summary>Draws text with its first line's top-left at <paramref name="position"/>; '\n' starts a new line.</summary>
    void DrawText(Font font, string text, Vector2 position, float pixelSize, Color color);

    /// <summary>Restricts drawing to <paramref name="clip"/> intersected with the current clip, until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect clip);

    void PopClip();

    /// <summary>Creates an offscreen target of the given size, cleared to transparent.</summary>
    RenderTargetHandle CreateRenderTarget(int width, int height);

    /// <summary>Sends drawing into the target until <see cref="EndRenderTarget"/>. Targets do not nest; each has its own clips.</summary>
    void BeginRenderTarget(RenderTargetHandle target);

    void EndRenderTarget();

    /// <summary>Draws a render target's pixels like a texture (same rules as <see cref="DrawTexture"/>).</summary>
    void DrawRenderTarget(RenderTargetHandle target, Rect source, Rect destination, float rotation, Color tint);

    /// <summary>The target's pixels, RGBA rows top to bottom.</summary>
    byte[] ReadRenderTargetPixels(RenderTargetHandle target);

    /// <summary>Frees a render target. Unknown or already freed handles are ignored.</summary>
    void DestroyRenderTarget(RenderTargetHandle target);

    /// <summary>What has been drawn to the screen in this frame so far (call before <see cref="EndFrame"/>), <see cref="Width"/> × <see cref="Height"/> RGBA.</summary>
    byte[] ReadScreenPixels();

    /// <summary>Uploads a mesh; the backend copies what it needs.</summary>
    MeshHandle CreateMesh(MeshData mesh);

    /// <summary>Frees a mesh. Unknown or already freed handles are ignored.</summary>
    void DestroyMesh(MeshHandle mesh);

    /// <summary>Starts drawing the world into the view's rectangle of the current target, clearing it as the view asks.
    /// Ends with <see cref="EndWorld"/>; world passes do not nest, and 2D drawing waits until the pass ends.</summary>
    void BeginWorld(in WorldView view);

    /// <summary>Draws a mesh placed by <paramref name="model"/> (local to world, row vectors) with the given shading.</summary>
    void DrawMesh(MeshHandle mesh, in Matrix4x4 model, in SurfaceShading shading);

    void EndWorld();
}
