/*
 * Carries out the engine's drawing calls on Raylib, turning handles into GPU objects and
 * rectangles and colours into Raylib's types. A frame runs from BeginFrame to EndFrame; inside it
 * a render target may be opened, and on either surface a world pass. Rounded rectangles, ellipses
 * and polygons are collected as outlines in one shared FeatheredFill, while 3D calls go to a
 * RaylibWorld. Clips live in a stack that is swapped when a target opens and closes, and ApplyClip
 * turns the current one into the GPU scissor.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Engine;

/// <summary>
/// Draws into the Raylib window on the GPU. Needs the window of <see cref="RaylibWindowBackend"/> to be open first,
/// since Raylib keeps one window and one GL context per process. Main thread only.
/// </summary>
public sealed class RaylibGraphicsBackend : IGraphicsBackend
{
    /// <summary>
    /// Bounds on the points that approximate a curve: the lower ones keep small shapes round, the
    /// upper ones cap the work for huge shapes.
    /// </summary>
    private const int MinEllipseSegments = 24;
    private const int MaxEllipseSegments = 256;
    private const int MinCornerSegments = 4;
    private const int MaxCornerSegments = 64;

    private readonly Dictionary<int, Rl.Texture2D> _textures = [];
    private readonly Dictionary<int, Rl.RenderTexture2D> _renderTargets = [];
    /// <summary>
    /// Shared by the outline shapes: each adds its points to the empty Outline and Fill empties it
    /// again, so one outline must be filled before the next is begun.
    /// </summary>
    private readonly FeatheredFill _fill = new();
    private ClipStack _clips = new();
    /// <summary>
    /// The screen's clips, put aside while a render target is active and null otherwise.
    /// </summary>
    private ClipStack? _screenClips;
    private int? _activeTarget;
    /// <summary>
    /// Textures and render targets draw their ids from this one sequence; it starts at 1, so a
    /// default handle with id 0 matches nothing.
    /// </summary>
    private int _nextId = 1;
    private RaylibWorld? _world;
    private bool _inWorld;

    public RaylibGraphicsBackend()
    {
        if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("Open the Raylib window before creating its graphics backend.");
    }

    public int Width => Rl.Raylib.GetScreenWidth();

    public int Height => Rl.Raylib.GetScreenHeight();

    public void BeginFrame(Color clear)
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(ToRaylib(clear));
    }

    public void EndFrame()
    {
        // Both checks run before EndDrawing, so a frame with unbalanced calls throws instead of
        // being presented.
        if (_activeTarget is not null) throw new InvalidOperationException("The frame ended inside BeginRenderTarget.");
        if (_clips.Count != 0) throw new InvalidOperationException($"The frame ended with {_clips.Count} clip(s) still pushed.");
        Rl.Raylib.EndDrawing();
    }

    public void Clear(Color color) => Rl.Raylib.ClearBackground(ToRaylib(color));

    public void FillRectangle(Rect rect, Color color) => Rl.Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));

    public void DrawRectangleLines(Rect rect, float thickness, Color color) =>
        Rl.Raylib.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));

    public void FillRoundedRectangle(Rect rect, float radius, Color color)
    {
        var r = ShapeCoverage.ClampRadius(rect, radius);
        if (r <= 0)
        {
            FillRectangle(rect, color);
            return;
        }
        // One segment for two pixels of radius: 20 gives 10 segments, while 3 gives 2 and is
        // raised to 4.
        var segments = Math.Clamp((int)MathF.Ceiling(r / 2), MinCornerSegments, MaxCornerSegments);
        // Corner centres clockwise from the top-left, each corner's arc running on from the angle the last one ended at.
        Vector2[] centres = [new(rect.X + r, rect.Y + r), new(rect.XMax - r, rect.Y + r), new(rect.XMax - r, rect.YMax - r), new(rect.X + r, rect.YMax - r)];
        for (var corner = 0; corner < centres.Length; corner++)
        {
            // Both ends of the arc are included, so the straight sides arise between one corner's
            // last point and the next corner's first. At the largest radius those two can
            // coincide; the rim builder copes, as it gives a zero-length edge no normal.
            for (var i = 0; i <= segments; i++)
            {
                // The top-left corner runs from π (left) to 1.5π (up, since y points down), the
                // next from there to 2π, and so on by quarter turns.
                var angle = MathF.PI * (1 + corner / 2f + i / (2f * segments));
                _fill.Outline.Add(centres[corner] + new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle)));
            }
        }
        _fill.Fill([], color);
    }

    public void DrawRoundedRectangleLines(Rect rect, float radius, float thickness, Color color)
    {
        // Raylib strokes rounded outlines outwards from the rectangle; shrink it so the line lies inside, like the other outlines.
        var innerRadius = ShapeCoverage.ClampRadius(rect, radius) - thickness;
        // A line at least as thick as the radius leaves no curve on its inner edge, so the outline
        // gets square corners.
        if (innerRadius <= 0)
        {
            DrawRectangleLines(rect, thickness, color);
            return;
        }
        var inner = ShapeCoverage.Inset(rect, thickness);
        // Zero segments leaves the count to Raylib.
        Rl.Raylib.DrawRectangleRoundedLinesEx(ToRaylib(inner), Roundness(inner, innerRadius), 0, thickness, ToRaylib(color));
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        if (radiusX <= 0 || radiusY <= 0) return;
        // One segment per pixel of the larger radius: 100 gives 100, while 10 is raised to 24 and
        // 1000 is cut to 256.
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Max(radiusX, radiusY)), MinEllipseSegments, MaxEllipseSegments);
        // Stops one step short of the full turn, because Fill joins the last point to the first
        // itself.
        for (var i = 0; i < segments; i++)
        {
            var angle = 2 * MathF.PI * i / segments;
            _fill.Outline.Add(center + new Vector2(radiusX * MathF.Cos(angle), radiusY * MathF.Sin(angle)));
        }
        _fill.Fill([], color);
    }

    public void DrawLine(Vector2 start, Vector2 end, float thickness, Color color) =>
        Rl.Raylib.DrawLineEx(start, end, thickness, ToRaylib(color));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib culls triangles that run clockwise on the y-down screen, which is where the cross
        // product is positive. For (0,0), (10,0), (0,10) it is 100, so the last two corners are
        // swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Rl.Raylib.DrawTriangle(a, b, c, ToRaylib(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> triangles, Color color)
    {
        foreach (var point in outline) _fill.Outline.Add(point);
        _fill.Fill(triangles, color);
    }

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The upload reads width × height × 4 bytes through a bare pointer and cannot see the
        // span's length, so size and byte count must be checked first.
        Texture2D.CheckSize(width, height);
        Texture2D.CheckPixelCount(width, height, rgba);
        Rl.Texture2D texture;
        fixed (byte* pixels = rgba)
        {
            texture = Rl.Raylib.LoadTextureFromImage(RgbaImage(pixels, width, height));
        }
        // Raylib reports a failed upload as id 0; throwing here keeps it out of the dictionary.
        if (texture.Id == 0) throw new InvalidOperationException($"The GPU refused a {width}x{height} texture.");
        var id = _nextId++;
        _textures.Add(id, texture);
        return new TextureHandle(id);
    }

    public unsafe void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        var native = Texture(texture);
        Texture2D.CheckPixelCount(native.Width, native.Height, rgba);
        fixed (byte* pixels = rgba)
        {
            Rl.Raylib.UpdateTexture(native, pixels);
        }
        // Only the full-size level was replaced. A texture already used in the world has smaller
        // levels too, which would go on showing the old pixels at a distance.
        if (native.Mipmaps > 1) Rl.Raylib.GenTextureMipmaps(ref native);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        // Closing the window frees every GPU object with the context; freeing one afterwards would crash.
        if (_textures.Remove(texture.Id, out var native) && Rl.Raylib.IsWindowReady()) Rl.Raylib.UnloadTexture(native);
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint) =>
        DrawNative(Texture(texture), ToRaylib(source), destination, rotation, tint);

    public void DrawText(Font font, string text, Vector2 position, float pixelSize, Color color) =>
        font.Draw(this, text, position, pixelSize, color);

    public void PushClip(Rect clip)
    {
        _clips.Push(clip);
        ApplyClip();
    }

    public void PopClip()
    {
        _clips.Pop();
        ApplyClip();
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height)
    {
        Texture2D.CheckSize(width, height);
        var target = Rl.Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException($"The GPU refused a {width}x{height} render target.");
        // A new target's memory has no defined content, so it is cleared before anyone can draw or
        // read it.
        Rl.Raylib.BeginTextureMode(target);
        Rl.Raylib.ClearBackground(ToRaylib(Color.Clear));
        Rl.Raylib.EndTextureMode();
        var id = _nextId++;
        _renderTargets.Add(id, target);
        return new RenderTargetHandle(id);
    }

    public void BeginRenderTarget(RenderTargetHandle target)
    {
        if (_activeTarget is not null) throw new InvalidOperationException("Render targets do not nest: end the current one first.");
        // An unknown handle throws here, before any field changes, so the screen stays the active
        // surface.
        Rl.Raylib.BeginTextureMode(RenderTarget(target));
        _activeTarget = target.Id;
        _screenClips = _clips;
        // The target starts unclipped: the screen's clips are in screen pixels and would cut the
        // target's drawing in the wrong place.
        _clips = new ClipStack();
        ApplyClip();
    }

    public void EndRenderTarget()
    {
        if (_activeTarget is null || _screenClips is null) throw new InvalidOperationException("EndRenderTarget was called without BeginRenderTarget.");
        if (_clips.Count != 0) throw new InvalidOperationException($"The render target ended with {_clips.Count} clip(s) still pushed.");
        // The target is closed before the screen's clip is applied again, because a scissor refers
        // to the surface that is current when it is set.
        Rl.Raylib.EndTextureMode();
        _activeTarget = null;
        _clips = _screenClips;
        _screenClips = null;
        ApplyClip();
    }

    /// <summary>
    /// Turns the top-down source into GL's bottom-up rows. In a target 100 high, a source at y 10
    /// with height 30 starts at row 60 and gets height -30.
    /// </summary>
    public void DrawRenderTarget(RenderTargetHandle target, Rect source, Rect destination, float rotation, Color tint)
    {
        var texture = RenderTarget(target).Texture;
        // GL keeps render targets bottom row first; a negative source height flips them upright.
        var flipped = new Rl.Rectangle(source.X, texture.Height - source.Y - source.Height, source.Width, -source.Height);
        DrawNative(texture, flipped, destination, rotation, tint);
    }

    public unsafe byte[] ReadRenderTargetPixels(RenderTargetHandle target)
    {
        var texture = RenderTarget(target).Texture;
        // Raylib queues 2D drawing; without this flush, calls still in the queue would be missing
        // from the pixels read.
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromTexture(texture);
        Rl.Raylib.ImageFlipVertical(&image);
        return CopyRgba(image);
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (_activeTarget == target.Id) throw new InvalidOperationException("Cannot destroy the render target that is being drawn into.");
        if (_renderTargets.Remove(target.Id, out var native) && Rl.Raylib.IsWindowReady()) Rl.Raylib.UnloadRenderTexture(native);
    }

    public byte[] ReadScreenPixels()
    {
        // Flushes queued drawing as for a render target; the screen's image already comes top row
        // first and needs no flip.
        Rl.Rlgl.DrawRenderBatchActive();
        return CopyRgba(Rl.Raylib.LoadImageFromScreen());
    }

    public MeshHandle CreateMesh(MeshData mesh) => World.Create(mesh);

    /// <summary>
    /// Uses the field and not the World property, so destroying a mesh does not create the 3D
    /// renderer just to find nothing there.
    /// </summary>
    public void DestroyMesh(MeshHandle mesh) => _world?.Destroy(mesh);

    public void BeginWorld(in WorldView view)
    {
        if (_inWorld) throw new InvalidOperationException("World passes do not nest: end the current one first.");
        // The viewport is flipped against the height of the surface being drawn to, so an active
        // render target's size takes the place of the window's.
        var (width, height) = _activeTarget is { } id ? (_renderTargets[id].Texture.Width, _renderTargets[id].Texture.Height) : (Width, Height);
        World.Begin(view, width, height);
        // Set only after Begin has returned, so a pass that failed to start does not count as
        // open.
        _inWorld = true;
    }

    public void DrawMesh(MeshHandle mesh, in Matrix4x4 model, in SurfaceShading shading)
    {
        if (!_inWorld) throw new InvalidOperationException("DrawMesh was called outside BeginWorld.");
        World.Draw(mesh, model, shading, shading.Texture is { } texture ? WorldTexture(texture) : null);
    }

    public void EndWorld()
    {
        if (!_inWorld) throw new InvalidOperationException("EndWorld was called without BeginWorld.");
        _inWorld = false;
        World.End();
        // World drawing switches the scissor test off, so the 2D clip has to be set again for what
        // follows.
        ApplyClip();
    }

    // Made on first use, so a window that draws no 3D compiles no shader.
    private RaylibWorld World => _world ??= new RaylibWorld();

    private void DrawNative(Rl.Texture2D texture, Rl.Rectangle source, Rect destination, float rotation, Color tint)
    {
        // Raylib rotates about an origin and places that origin at the destination's position.
        // Moving both by half the size turns the picture about its centre without shifting it: a
        // 40x20 destination at (100,50) is passed as (120,60) with origin (20,10).
        var half = new Vector2(destination.Width / 2, destination.Height / 2);
        var centred = new Rl.Rectangle(destination.X + half.X, destination.Y + half.Y, destination.Width, destination.Height);
        Rl.Raylib.DrawTexturePro(texture, source, centred, half, rotation, ToRaylib(tint));
    }

    private void ApplyClip()
    {
        if (_clips.Current is not { } clip)
        {
            Rl.Raylib.EndScissorMode();
            return;
        }
        // Rounds by pixel centres: a clip from 10.4 to 20.6 covers pixels 10 to 20, so x is 10 and
        // the width 11. An empty or inverted clip gets size 0 and not a negative one.
        int x = PixelGrid.First(clip.X), y = PixelGrid.First(clip.Y);
        Rl.Raylib.BeginScissorMode(x, y, Math.Max(0, PixelGrid.End(clip.XMax) - x), Math.Max(0, PixelGrid.End(clip.YMax) - y));
    }

    private static float Roundness(Rect rect, float radius)
    {
        // Raylib takes the radius as a share of half the shorter side: 8 on a 96x36 rectangle is
        // 16/36, about 0.44. A rectangle without area gives 0, which avoids dividing by zero.
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0 : ShapeCoverage.ClampRadius(rect, radius) * 2 / shorter;
    }

    private static unsafe byte[] CopyRgba(Rl.Image image)
    {
        // Takes over the image and frees it even when copying throws; callers must not use it
        // afterwards. The format conversion can replace the pixel buffer, so Data is read only
        // after it.
        try
        {
            Rl.Raylib.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * Texture2D.BytesPerPixel).ToArray();
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Wraps the pixels without copying them. The image is valid only while the caller keeps them
    /// pinned, and must not be unloaded, since Raylib does not own that memory.
    /// </summary>
    private static unsafe Rl.Image RgbaImage(byte* pixels, int width, int height) => new()
    {
        Data = pixels,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = Rl.PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// Drawing with an unknown or destroyed handle throws here, before a stale id can reach GL; the
    /// destroy methods ignore such handles instead.
    /// </summary>
    private Rl.Texture2D Texture(TextureHandle texture) =>
        _textures.TryGetValue(texture.Id, out var native) ? native : throw new ArgumentException($"Texture {texture.Id} does not exist on this backend.", nameof(texture));

    // A texture seen in the world is filtered through mipmaps: a floor seen at a slant would shimmer with nearest
    // texels. The UI draws its textures pixel for pixel and keeps them as they were made.
    private Rl.Texture2D WorldTexture(TextureHandle texture)
    {
        // This is a copy of the stored struct, so the new mipmap count must be written back below.
        // UpdateTexture and the early return both rely on the stored count.
        var native = Texture(texture);
        if (native.Mipmaps > 1) return native;
        Rl.Raylib.GenTextureMipmaps(ref native);
        Rl.Raylib.SetTextureFilter(native, Rl.TextureFilter.Trilinear);
        _textures[texture.Id] = native;
        return native;
    }

    private Rl.RenderTexture2D RenderTarget(RenderTargetHandle target) =>
        _renderTargets.TryGetValue(target.Id, out var native) ? native : throw new ArgumentException($"Render target {target.Id} does not exist on this backend.", nameof(target));

    private static Rl.Color ToRaylib(Color color) => new(color.R, color.G, color.B, color.A);

    private static Rl.Rectangle ToRaylib(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
