/*
 * Turns the registered cameras and renderers into backend draw calls. DrawAll orders the cameras
 * and passes each to Render, which culls into shared lists, draws them between the backend's begin
 * and end calls and raises the callbacks around each step. Visibility is settled once, after the
 * last camera, because a renderer counts as seen if any camera kept it. The static lists are
 * reused from frame to frame to avoid allocating, so their contents belong to the camera being
 * drawn.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The cameras' render layer: each enabled camera draws the renderers of its layers that lie in its view, opaque
/// surfaces first, then transparent ones by sorting order and farthest first. Afterwards the renderers' visibility
/// callbacks run. Main thread only.
/// </summary>
internal static class CameraRendering
{
    private static readonly List<Camera> Order = [];
    private static readonly List<Renderer> Settling = [];
    /// <summary>
    /// Filled by Cull and valid until Render ends. If Render throws, the entries stay until the
    /// next Cull clears them.
    /// </summary>
    private static readonly List<(Renderer Renderer, Mesh Mesh, Matrix4x4 Model, float Distance)> Opaque = [];
    private static readonly List<(Renderer Renderer, Mesh Mesh, Matrix4x4 Model, float Distance)> Transparent = [];
    private static readonly Vector3[] Corners = new Vector3[8];

    /// <summary>Draws every camera; the frame loop's render stage calls it at <see cref="RenderLayers.Cameras"/>.</summary>
    public static void DrawAll(IGraphicsBackend backend)
    {
        // Copies, so callbacks that enable or disable cameras and renderers change what the next frame draws.
        Order.Clear();
        Order.AddRange(WorldRegistry.Cameras);
        SortCameras();
        foreach (var camera in Order)
        {
            // Caught per camera, so an exception in one camera's callbacks or drawing is logged
            // and the remaining cameras still draw.
            try
            {
                Render(camera, backend);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
        Settling.Clear();
        Settling.AddRange(WorldRegistry.Renderers);
        foreach (var renderer in Settling) renderer.SettleVisibility();
        Settling.Clear();
    }

    // Cameras with a target texture first, so screen cameras can show what they drew; then by depth. An insertion
    // sort keeps cameras of equal rank in the order they were enabled, and allocates nothing.
    private static void SortCameras()
    {
        for (var i = 1; i < Order.Count; i++)
        {
            var camera = Order[i];
            var j = i - 1;
            // The comparison is strict, so equal cameras are not moved past each other. Screen
            // cameras of depth 1 and 0 followed by a texture camera of depth 5 end up as texture
            // 5, screen 0, screen 1.
            while (j >= 0 && DrawsAfter(Order[j], camera))
            {
                Order[j + 1] = Order[j];
                j--;
            }
            Order[j + 1] = camera;
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        int rankA = a.TargetTexture is null ? 1 : 0, rankB = b.TargetTexture is null ? 1 : 0;
        return rankA != rankB ? rankA > rankB : a.Depth > b.Depth;
    }

    public static void Render(Camera camera, IGraphicsBackend backend)
    {
        HierarchyCallbacks.Raise(camera.SceneObject, c => c.OnPreCull);
        var pixels = camera.PixelRect;
        // A camera with an empty rectangle stops here: it has raised OnPreCull, but it clears and
        // draws nothing and raises no later callback.
        if (pixels.Width <= 0 || pixels.Height <= 0) return;
        // Read after OnPreCull, so a callback that moves the camera still affects this drawing.
        var view = camera.WorldToCameraMatrix;
        var viewProjection = view * camera.ProjectionMatrix;
        Cull(camera, viewProjection, view);
        foreach (var (renderer, _, _, _) in Opaque) HierarchyCallbacks.Raise(renderer.SceneObject, c => c.OnWillRenderObject);
        foreach (var (renderer, _, _, _) in Transparent) HierarchyCallbacks.Raise(renderer.SceneObject, c => c.OnWillRenderObject);
        HierarchyCallbacks.Raise(camera.SceneObject, c => c.OnPreRender);

        var (_, targetHeight) = camera.TargetSize();
        // PixelRect counts y from the bottom, while this viewport counts from the top. On a target
        // 1080 high, a rectangle with y 0 and height 540 gets top 1080 - 540 = 540.
        var viewport = new Rect(pixels.X, targetHeight - pixels.YMax, pixels.Width, pixels.Height);
        var clear = camera.ClearFlags;
        // A null colour leaves the earlier picture in place. SolidColor passes the colour and
        // true, Depth passes null and true, Nothing passes null and false.
        var worldView = new WorldView(viewport, view, camera.ProjectionMatrix,
            clear == CameraClearFlags.SolidColor ? camera.BackgroundColor : null, clear != CameraClearFlags.Nothing, Light.Current());
        var target = camera.TargetTexture;
        if (target is not null) backend.BeginRenderTarget(target.Handle);
        // The nested finally blocks end the world before the render target, even when a draw
        // throws, so the next camera does not start inside this one's passes.
        try
        {
            backend.BeginWorld(worldView);
            try
            {
                // Sorting order outranks distance: items of order 0 at distances 5 and 9 and one
                // of order 1 at 20 draw as 9, 5, 20. List.Sort is not stable, so full ties may
                // draw in either order.
                Transparent.Sort((a, b) => a.Renderer.SortingOrder != b.Renderer.SortingOrder
                    ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
                    : b.Distance.CompareTo(a.Distance));
                foreach (var item in Opaque) Draw(backend, item.Renderer, item.Mesh, item.Model);
                foreach (var item in Transparent) Draw(backend, item.Renderer, item.Mesh, item.Model);
            }
            finally
            {
                backend.EndWorld();
            }
        }
        finally
        {
            if (target is not null) backend.EndRenderTarget();
        }
        foreach (var (renderer, _, _, _) in Opaque) HierarchyCallbacks.Raise(renderer.SceneObject, c => c.OnRenderObject);
        foreach (var (renderer, _, _, _) in Transparent) HierarchyCallbacks.Raise(renderer.SceneObject, c => c.OnRenderObject);
        HierarchyCallbacks.Raise(camera.SceneObject, c => c.OnPostRender);
        Opaque.Clear();
        Transparent.Clear();
    }

    private static void Cull(Camera camera, Matrix4x4 viewProjection, Matrix4x4 view)
    {
        Opaque.Clear();
        Transparent.Clear();
        foreach (var renderer in WorldRegistry.Renderers)
        {
            // Layer 3 tests bit 8 of the mask; the default mask of -1 has all bits set and passes
            // every layer.
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            if (!renderer.TryGetDrawing(out var mesh, out var model)) continue;
            var bounds = mesh.Bounds.Transformed(model);
            if (!InView(bounds, viewProjection)) continue;
            renderer.SeenThisFrame = true;
            // Depth along the camera's forward axis to the centre of the bounds, not straight-line
            // distance.
            var distance = Vector3.Transform(bounds.Center, view).Z;
            (renderer.DrawShader.IsTransparent ? Transparent : Opaque).Add((renderer, mesh, model, distance));
        }
    }

    // Outside when all eight corners lie beyond the same side of the view volume.
    private static bool InView(Bounds bounds, Matrix4x4 viewProjection)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        // The low three bits of i choose min or max for x, y and z; i = 5 (binary 101) gives max
        // x, min y, max z.
        for (var i = 0; i < 8; i++)
            Corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        int left = 0, right = 0, down = 0, up = 0, near = 0, far = 0;
        foreach (var corner in Corners)
        {
            // Compared against w without dividing, so corners behind the camera, where w is
            // negative in perspective, need no special case. The test errs towards keeping: a box
            // that lies outside but straddles two sides is still drawn.
            var clip = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            if (clip.X < -clip.W) left++;
            if (clip.X > clip.W) right++;
            if (clip.Y < -clip.W) down++;
            if (clip.Y > clip.W) up++;
            if (clip.Z < -clip.W) near++;
            if (clip.Z > clip.W) far++;
        }
        return left < 8 && right < 8 && down < 8 && up < 8 && near < 8 && far < 8;
    }

    private static void Draw(IGraphicsBackend backend, Renderer renderer, Mesh mesh, Matrix4x4 model)
    {
        var (shader, color, texture, st) = renderer.Surface();
        var shading = new SurfaceShading(shader.Model, color, texture?.Upload(backend), st);
        backend.DrawMesh(mesh.Upload(backend), model, shading);
    }
}
