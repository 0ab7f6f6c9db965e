/*
 * Rasterises immediately: each draw call writes pixels into the current target canvas before it
 * returns, so nothing is queued and EndFrame only checks state. The target is the screen or one
 * render target, and 2D shapes reach it as a function from pixel centre to colour that
 * PixelCanvas.Paint calls inside the current clip. Meshes take another path, through a
 * WorldRasterizer between BeginWorld and EndWorld, which does not consult the clip stack.
 * Textures, render targets and meshes live in dictionaries behind integer handles that stay valid
 * until destroyed.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A graphics backend that needs no window or GPU: it rasterises into RGBA framebuffers on the CPU, so tests and
/// headless runs read back real pixels. Curved shapes and polygons blend their edge pixels by distance to the edge;
/// rectangles, lines and triangles cover the pixels whose centres they contain.
/// </summary>
public sealed class HeadlessGraphicsBackend : IGraphicsBackend
{
    private const float DegreesToRadians = MathF.PI / 180;

    private readonly Dictionary<int, PixelCanvas> _textures = [];
    private readonly Dictionary<int, PixelCanvas> _renderTargets = [];
    private readonly Dictionary<int, StoredMesh> _meshes = [];
    private readonly WorldRasterizer _world = new();
    private bool _inWorld;
    private PixelCanvas _screen;
    /// <summary>
    /// The same object as _screen unless a render target is active; the Begin, End and Resize
    /// checks rely on that identity.
    /// </summary>
    private PixelCanvas _target;
    private ClipStack _clips = new();
    /// <summary>
    /// The screen's clips, set aside while a render target is active and null otherwise.
    /// </summary>
    private ClipStack? _screenClips;
    /// <summary>
    /// One counter serves textures, render targets and meshes, so no two share an id; 0 is never
    /// handed out.
    /// </summary>
    private int _nextId = 1;

    public HeadlessGraphicsBackend(int width, int height)
    {
        _screen = _target = CreateCanvas(width, height);
    }

    public int Width => _screen.Width;

    public int Height => _screen.Height;

    /// <summary>Gives the screen a new size (its pixels are lost), as a window resize would; call between frames.</summary>
    public void Resize(int width, int height)
    {
        if (!ReferenceEquals(_target, _screen)) throw new InvalidOperationException("Cannot resize the screen while a render target is active.");
        _screen = _target = CreateCanvas(width, height);
    }

    public void BeginFrame(Color clear)
    {
        _target = _screen;
        _screen.Fill(clear);
    }

    public void EndFrame()
    {
        if (!ReferenceEquals(_target, _screen)) throw new InvalidOperationException("The frame ended inside BeginRenderTarget.");
        if (_clips.Count != 0) throw new InvalidOperationException($"The frame ended with {_clips.Count} clip(s) still pushed.");
    }

    /// <summary>
    /// Overwrites the whole target, alpha included, and ignores the clips.
    /// </summary>
    public void Clear(Color color) => _target.Fill(color);

    public void FillRectangle(Rect rect, Color color) => _target.Paint(rect, _clips.Current, _ => color);

    public void DrawRectangleLines(Rect rect, float thickness, Color color)
    {
        // The border lies inside the rectangle: 10 wide with thickness 2 leaves an inner width of
        // 6. Inner pixels return alpha 0, which the canvas skips, so what is already there shows
        // through.
        var inner = ShapeCoverage.Inset(rect, thickness);
        _target.Paint(rect, _clips.Current, p => inner.Contains(p) ? Color.Clear : color);
    }

    public void FillRoundedRectangle(Rect rect, float radius, Color color) =>
        _target.Paint(rect, _clips.Current, p => ShapeCoverage.Covered(color, ShapeCoverage.RoundedRect(rect, radius, p)));

    public void DrawRoundedRectangleLines(Rect rect, float radius, float thickness, Color color)
    {
        var inner = ShapeCoverage.Inset(rect, thickness);
        // Taking the thickness off the clamped radius keeps both corner arcs on one centre. For a
        // 20 by 10 rectangle, radius 8 clamps to 5, and thickness 2 gives an inner radius of 3.
        var innerRadius = MathF.Max(0, ShapeCoverage.ClampRadius(rect, radius) - thickness);
        // The ring is outer coverage minus inner coverage. An inner rectangle of no width or
        // height must count as 0, because its distance formula still gives 0.5 on its centre line
        // and would leave a faint seam in a solid shape.
        _target.Paint(rect, _clips.Current, p =>
            ShapeCoverage.Covered(color, ShapeCoverage.RoundedRect(rect, radius, p) - (inner.Width > 0 && inner.Height > 0 ? ShapeCoverage.RoundedRect(inner, innerRadius, p) : 0)));
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        // The coverage formula divides by both radii.
        if (radiusX <= 0 || radiusY <= 0) return;
        // A negative inset grows the box, so pixels centred just outside the curve still get their
        // partial coverage.
        var bounds = ShapeCoverage.Inset(new Rect(center.X - radiusX, center.Y - radiusY, 2 * radiusX, 2 * radiusY), -ShapeCoverage.EdgeReach);
        _target.Paint(bounds, _clips.Current, p => ShapeCoverage.Covered(color, ShapeCoverage.Ellipse(center, radiusX, radiusY, p)));
    }

    public void DrawLine(Vector2 start, Vector2 end, float thickness, Color color)
    {
        // A line of no length has no direction: normalising it would give NaN corners.
        if (start == end || thickness <= 0) return;
        FillConvex(ShapeCoverage.LineQuad(start, end, thickness), color);
    }

    // Triangles stay whole pixels: meshes share their edges, and two half-covered edge pixels would blend into a seam.
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => FillConvex([a, b, c], color);

    public void FillPolygon(ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> triangles, Color color)
    {
        if (outline.Length < 3) return;
        // A lambda cannot capture a span, so the outline is copied. Coverage is measured against
        // this outline, which leaves no seams inside the polygon.
        var corners = outline.ToArray();
        var bounds = ShapeCoverage.Inset(ShapeCoverage.Bounds(corners), -ShapeCoverage.EdgeReach);
        _target.Paint(bounds, _clips.Current, p => ShapeCoverage.Covered(color, ShapeCoverage.Polygon(corners, p)));
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var canvas = CreateCanvas(width, height);
        // Copying before the id is taken means a rejected pixel count registers nothing.
        CopyPixels(canvas, rgba);
        var id = _nextId++;
        _textures.Add(id, canvas);
        return new TextureHandle(id);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) => CopyPixels(Texture(texture), rgba);

    /// <summary>
    /// An unknown id is ignored here, while drawing or updating with it throws.
    /// </summary>
    public void DestroyTexture(TextureHandle texture) => _textures.Remove(texture.Id);

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint) =>
        DrawCanvas(Texture(texture), source, destination, rotation, tint);

    public void DrawText(Font font, string text, Vector2 position, float pixelSize, Color color) =>
        font.Draw(this, text, position, pixelSize, color);

    public void PushClip(Rect clip) => _clips.Push(clip);

    public void PopClip() => _clips.Pop();

    public RenderTargetHandle CreateRenderTarget(int width, int height)
    {
        var id = _nextId++;
        _renderTargets.Add(id, CreateCanvas(width, height));
        return new RenderTargetHandle(id);
    }

    public void BeginRenderTarget(RenderTargetHandle renderTarget)
    {
        if (!ReferenceEquals(_target, _screen)) throw new InvalidOperationException("Render targets do not nest: end the current one first.");
        // The lookup comes before the clip swap, so an unknown handle throws with the state
        // unchanged. The target then starts with no clips, as the screen's are in screen
        // coordinates.
        _target = RenderTarget(renderTarget);
        _screenClips = _clips;
        _clips = new ClipStack();
    }

    public void EndRenderTarget()
    {
        if (ReferenceEquals(_target, _screen) || _screenClips is null) throw new InvalidOperationException("EndRenderTarget was called without BeginRenderTarget.");
        if (_clips.Count != 0) throw new InvalidOperationException($"The render target ended with {_clips.Count} clip(s) still pushed.");
        _target = _screen;
        _clips = _screenClips;
        _screenClips = null;
    }

    public void DrawRenderTarget(RenderTargetHandle renderTarget, Rect source, Rect destination, float rotation, Color tint) =>
        DrawCanvas(RenderTarget(renderTarget), source, destination, rotation, tint);

    /// <summary>
    /// A copy, so later drawing does not change the returned array.
    /// </summary>
    public byte[] ReadRenderTargetPixels(RenderTargetHandle renderTarget) => (byte[])RenderTarget(renderTarget).Pixels.Clone();

    public void DestroyRenderTarget(RenderTargetHandle renderTarget)
    {
        if (_renderTargets.TryGetValue(renderTarget.Id, out var canvas) && ReferenceEquals(canvas, _target))
        {
            throw new InvalidOperationException("Cannot destroy the render target that is being drawn into.");
        }
        _renderTargets.Remove(renderTarget.Id);
    }

    public byte[] ReadScreenPixels() => (byte[])_screen.Pixels.Clone();

    public MeshHandle CreateMesh(MeshData mesh)
    {
        var id = _nextId++;
        _meshes.Add(id, new StoredMesh(mesh));
        return new MeshHandle(id);
    }

    public void DestroyMesh(MeshHandle mesh) => _meshes.Remove(mesh.Id);

    public void BeginWorld(in WorldView view)
    {
        if (_inWorld) throw new InvalidOperationException("World passes do not nest: end the current one first.");
        _inWorld = true;
        // The pass keeps the canvas that is current here, and clears its viewport if the view asks
        // for it.
        _world.Begin(_target, view);
    }

    public void DrawMesh(MeshHandle mesh, in Matrix4x4 model, in SurfaceShading shading)
    {
        if (!_inWorld) throw new InvalidOperationException("DrawMesh was called outside BeginWorld.");
        if (!_meshes.TryGetValue(mesh.Id, out var stored)) throw new ArgumentException($"Mesh {mesh.Id} does not exist on this backend.", nameof(mesh));
        _world.Draw(stored, model, shading, shading.Texture is { } texture ? Texture(texture) : null);
    }

    public void EndWorld()
    {
        if (!_inWorld) throw new InvalidOperationException("EndWorld was called without BeginWorld.");
        // Only the flag changes, since each mesh was rasterised when drawn.
        _inWorld = false;
    }

    /// <summary>
    /// Corners must follow the outline in order, in either winding. A pixel gets the full colour or
    /// none.
    /// </summary>
    private void FillConvex(Vector2[] corners, Color color) =>
        _target.Paint(ShapeCoverage.Bounds(corners), _clips.Current, p => ShapeCoverage.InConvexPolygon(corners, p) ? color : Color.Clear);

    private void DrawCanvas(PixelCanvas source, Rect sourceRect, Rect destination, float rotation, Color tint)
    {
        if (destination.Width <= 0 || destination.Height <= 0) return;
        var corners = ShapeCoverage.RotatedCorners(destination, rotation);
        // Works backwards: each target pixel is turned by the opposite angle into the unrotated
        // destination, so rotation leaves no holes.
        var toDestination = Matrix3x2.CreateRotation(-rotation * DegreesToRadians, destination.Center);
        _target.Paint(ShapeCoverage.Bounds(corners), _clips.Current, p =>
        {
            var local = Vector2.Transform(p, toDestination);
            // The box around rotated corners is larger than the image, so its spare pixels are
            // left untouched.
            if (!destination.Contains(local)) return Color.Clear;
            var u = sourceRect.X + (local.X - destination.X) / destination.Width * sourceRect.Width;
            var v = sourceRect.Y + (local.Y - destination.Y) / destination.Height * sourceRect.Height;
            // Nearest texel: with a source 4 wide from 0 and a destination 8 wide from 10, pixel
            // centre 13.5 gives u = 3.5 / 8 * 4 = 1.75, texel 1. Clamping repeats the border
            // texels when the source rectangle reaches past the canvas.
            var texel = source.Get(Math.Clamp((int)MathF.Floor(u), 0, source.Width - 1), Math.Clamp((int)MathF.Floor(v), 0, source.Height - 1));
            return Multiply(texel, tint);
        });
    }

    /// <summary>
    /// Treats 255 as one, so a white tint changes nothing; division rounds down, as in 200 * 128 /
    /// 255 = 100.
    /// </summary>
    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / byte.MaxValue), (byte)(a.G * b.G / byte.MaxValue), (byte)(a.B * b.B / byte.MaxValue), (byte)(a.A * b.A / byte.MaxValue));

    private PixelCanvas Texture(TextureHandle texture) =>
        _textures.TryGetValue(texture.Id, out var canvas) ? canvas : throw new ArgumentException($"Texture {texture.Id} does not exist on this backend.", nameof(texture));

    private PixelCanvas RenderTarget(RenderTargetHandle renderTarget) =>
        _renderTargets.TryGetValue(renderTarget.Id, out var canvas) ? canvas : throw new ArgumentException($"Render target {renderTarget.Id} does not exist on this backend.", nameof(renderTarget));

    private static PixelCanvas CreateCanvas(int width, int height)
    {
        Texture2D.CheckSize(width, height);
        return new PixelCanvas(width, height);
    }

    private static void CopyPixels(PixelCanvas canvas, ReadOnlySpan<byte> rgba)
    {
        // CopyTo accepts a shorter span and would leave the remaining pixels as they were, so the
        // count is checked first.
        Texture2D.CheckPixelCount(canvas.Width, canvas.Height, rgba);
        rgba.CopyTo(canvas.Pixels);
    }
}
