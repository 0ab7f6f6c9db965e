/*
 * Stands in for a real graphics backend and turns 2D draw calls into DrawCommand values in call
 * order. BeginFrame rewinds the count, the draw methods append through Add, and Commands exposes
 * what the frame has recorded so far. Program.cs uses it both to time the scenes without drawing
 * cost and to compare their calls. State changes such as clips, render target switches and the
 * world pass are accepted but leave no trace, so a difference in them does not show in that
 * comparison.
 */
using System.Numerics;
using Engine;

namespace Facets.Bench;

/// <summary>
/// A backend that draws nothing and records each call into a reused command buffer, the way a batching GPU backend
/// fills its vertex buffer; what remains to measure is the cost of deciding what to draw.
/// </summary>
public sealed class RecordingBackend(int width, int height) : IGraphicsBackend
{
    private const int InitialCapacity = 4096;

    /// <summary>
    /// Grows by doubling and keeps its size between frames, so a frame no larger than an earlier
    /// one allocates no buffer.
    /// </summary>
    private DrawCommand[] _commands = new DrawCommand[InitialCapacity];
    /// <summary>
    /// One counter serves textures and render targets and starts at 1, so the two kinds do not
    /// repeat each other's numbers.
    /// </summary>
    private int _nextHandle = 1;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Commands recorded since the last <see cref="BeginFrame"/>.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// A view of the live buffer: the next frame overwrites its entries, and a resize leaves the
    /// span on the old array. Copy it to keep a frame, as CheckSamePrimitives does with ToArray.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    /// <summary>
    /// Resetting the count is enough, because Add replaces whole structs; old entries, with their
    /// font and text references, stay in the array until overwritten.
    /// </summary>
    public void BeginFrame(Color clear) => Count = 0;

    public void EndFrame()
    {
    }

    public void Clear(Color color)
    {
    }

    public void FillRectangle(Rect rect, Color color) => Add(new DrawCommand { Kind = DrawCommandKind.FillRectangle, Rect = rect, Color = color });

    public void DrawRectangleLines(Rect rect, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.RectangleLines, Rect = rect, Size = thickness, Color = color });

    public void FillRoundedRectangle(Rect rect, float radius, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.FillRoundedRectangle, Rect = rect, Radius = radius, Color = color });

    public void DrawRoundedRectangleLines(Rect rect, float radius, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.RoundedRectangleLines, Rect = rect, Radius = radius, Size = thickness, Color = color });

    /// <summary>
    /// B carries the two radii here, not a point.
    /// </summary>
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.FillEllipse, A = center, B = new Vector2(radiusX, radiusY), Color = color });

    public void DrawLine(Vector2 start, Vector2 end, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Line, A = start, B = end, Size = thickness, Color = color });

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.FillTriangle, A = a, B = b, C = c, Color = color });

    /// <summary>
    /// A span cannot be a field of DrawCommand, so the first point and the number of points
    /// represent the outline, and the triangles are dropped. An empty outline throws at outline[0].
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> triangles, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.FillPolygon, A = outline[0], Size = outline.Length, Color = color });

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_nextHandle++);

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
    }

    public void DestroyTexture(TextureHandle texture)
    {
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Texture, Texture = texture, Source = source, Rect = destination, Rotation = rotation, Color = tint });

    public void DrawText(Font font, string text, Vector2 position, float pixelSize, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Text, Font = font, Text = text, A = position, Size = pixelSize, Color = color });

    /// <summary>
    /// Clip changes add no command, so Count covers draw calls alone.
    /// </summary>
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

    /// <summary>
    /// Recorded under the Texture kind with Texture left at its default, so the command does not
    /// tell which target was drawn.
    /// </summary>
    public void DrawRenderTarget(RenderTargetHandle target, Rect source, Rect destination, float rotation, Color tint) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Texture, Source = source, Rect = destination, Rotation = rotation, Color = tint });

    public byte[] ReadRenderTargetPixels(RenderTargetHandle target) => throw new NotSupportedException("The recording backend keeps no pixels.");

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
    }

    public byte[] ReadScreenPixels() => throw new NotSupportedException("The recording backend keeps no pixels.");

    /// <summary>
    /// Meshes share the default handle, and the world calls below record nothing, so 3D work does
    /// not appear in Count.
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

    private void Add(in DrawCommand command)
    {
        // The 4,097th command of a frame doubles the buffer to 8,192; the bench's 2,800 a frame
        // stay below the initial capacity.
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = command;
    }
}
