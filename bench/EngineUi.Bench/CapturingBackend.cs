/*
 * Wraps a graphics backend so that one frame's fills, texture draws and clip changes can be
 * recorded and later drawn again without the code that decided on them. The caller sets Capturing,
 * lets one whole frame run, and clears it again; Replay then walks Commands in recorded order
 * through this same object. The list is the only state that passes between the two phases. Calls
 * of other kinds are forwarded but leave no trace in it.
 */
using System.Numerics;
using Engine;

namespace EngineUi.Bench;

/// <summary>
/// Forwards every call to another backend and, while <see cref="Capturing"/>, keeps the quads and clips of the frame,
/// so that the same quads and glyph runs can be drawn again straight through the backend.
/// </summary>
public sealed class CapturingBackend(IGraphicsBackend inner) : IGraphicsBackend
{
    public IGraphicsBackend Inner { get; } = inner;

    /// <summary>
    /// Switch this between frames: BeginFrame empties the list only while it is set, so turning it
    /// on midway would append to whatever was captured before.
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>
    /// Clip changes count as commands too, so two fills inside one clip make four entries. Order
    /// matters, because a clip applies to the draws between its push and its pop.
    /// </summary>
    public List<RawCommand> Commands { get; } = [];

    public int Width => Inner.Width;

    public int Height => Inner.Height;

    public void BeginFrame(Color clear)
    {
        // Starting each captured frame from an empty list leaves only the latest one to replay.
        // The clear colour is not recorded.
        if (Capturing) Commands.Clear();
        Inner.BeginFrame(clear);
    }

    public void EndFrame() => Inner.EndFrame();

    public void Clear(Color color) => Inner.Clear(color);

    public void FillRectangle(Rect rect, Color color)
    {
        // A fill has no texture or source, so its rectangle travels in the destination slot, where
        // Replay looks for it.
        if (Capturing) Commands.Add(new RawCommand(RawCommandKind.Fill, default, default, rect, color));
        Inner.FillRectangle(rect, color);
    }

    /// <summary>
    /// Outlines, rounded shapes, ellipses, lines, triangles and polygons are passed on without
    /// being recorded, so a replayed frame does not contain them.
    /// </summary>
    public void DrawRectangleLines(Rect rect, float thickness, Color color) => Inner.DrawRectangleLines(rect, thickness, color);

    public void FillRoundedRectangle(Rect rect, float radius, Color color) => Inner.FillRoundedRectangle(rect, radius, color);

    public void DrawRoundedRectangleLines(Rect rect, float radius, float thickness, Color color) =>
        Inner.DrawRoundedRectangleLines(rect, radius, thickness, color);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => Inner.FillEllipse(center, radiusX, radiusY, color);

    public void DrawLine(Vector2 start, Vector2 end, float thickness, Color color) => Inner.DrawLine(start, end, thickness, color);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Inner.FillTriangle(a, b, c, color);

    public void FillPolygon(ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> triangles, Color color) => Inner.FillPolygon(outline, triangles, color);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => Inner.CreateTexture(width, height, rgba);

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) => Inner.UpdateTexture(texture, rgba);

    /// <summary>
    /// Recorded commands hold the handle, not the pixels, so a captured texture has to stay alive
    /// until the last Replay.
    /// </summary>
    public void DestroyTexture(TextureHandle texture) => Inner.DestroyTexture(texture);

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint)
    {
        // The rotation is not part of the recorded command; Replay passes 0 in its place.
        if (Capturing) Commands.Add(new RawCommand(RawCommandKind.Texture, texture, source, destination, tint));
        Inner.DrawTexture(texture, source, destination, rotation, tint);
    }

    /// <summary>
    /// Text drawn by this call is not recorded; only glyphs that arrive as texture draws are
    /// replayed.
    /// </summary>
    public void DrawText(Font font, string text, Vector2 position, float pixelSize, Color color) => Inner.DrawText(font, text, position, pixelSize, color);

    public void PushClip(Rect clip)
    {
        if (Capturing) Commands.Add(new RawCommand(RawCommandKind.PushClip, default, default, clip, default));
        Inner.PushClip(clip);
    }

    public void PopClip()
    {
        if (Capturing) Commands.Add(new RawCommand(RawCommandKind.PopClip, default, default, default, default));
        Inner.PopClip();
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height) => Inner.CreateRenderTarget(width, height);

    public void BeginRenderTarget(RenderTargetHandle target) => Inner.BeginRenderTarget(target);

    public void EndRenderTarget() => Inner.EndRenderTarget();

    public void DrawRenderTarget(RenderTargetHandle target, Rect source, Rect destination, float rotation, Color tint) =>
        Inner.DrawRenderTarget(target, source, destination, rotation, tint);

    public byte[] ReadRenderTargetPixels(RenderTargetHandle target) => Inner.ReadRenderTargetPixels(target);

    public void DestroyRenderTarget(RenderTargetHandle target) => Inner.DestroyRenderTarget(target);

    public byte[] ReadScreenPixels() => Inner.ReadScreenPixels();

    public MeshHandle CreateMesh(MeshData mesh) => Inner.CreateMesh(mesh);

    public void DestroyMesh(MeshHandle mesh) => Inner.DestroyMesh(mesh);

    /// <summary>
    /// World and mesh calls, like render target calls, are forwarded only, so Replay covers just
    /// the flat part of a frame.
    /// </summary>
    public void BeginWorld(in WorldView view) => Inner.BeginWorld(view);

    public void DrawMesh(MeshHandle mesh, in Matrix4x4 model, in SurfaceShading shading) => Inner.DrawMesh(mesh, model, shading);

    public void EndWorld() => Inner.EndWorld();

    /// <summary>Draws one frame of the captured commands straight through the backend (this one, not capturing, so both
    /// sides pay the same forwarding).</summary>
    public void Replay()
    {
        // Capturing must be off here, or this call would empty Commands before the loop reads it
        // and the frame would draw nothing.
        BeginFrame(Color.Black);
        foreach (var command in Commands)
        {
            switch (command.Kind)
            {
                case RawCommandKind.Fill:
                    FillRectangle(command.Destination, command.Color);
                    break;
                case RawCommandKind.Texture:
                    DrawTexture(command.Texture, command.Source, command.Destination, 0, command.Color);
                    break;
                case RawCommandKind.PushClip:
                    PushClip(command.Destination);
                    break;
                case RawCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }
        EndFrame();
    }
}
