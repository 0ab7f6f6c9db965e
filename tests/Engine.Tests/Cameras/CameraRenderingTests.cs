/*
 * Renders small scenes on a headless backend and compares single pixels with exact colours. Each
 * test creates the backend and its EngineBed first, then adds cameras and cubes, and calls Frame
 * to draw once and get the screen's pixels. The helpers use flat colours by default, so a pixel
 * shows directly which object or background reached it. Covered are size, depth order, layers,
 * camera stacking, render targets, lighting and blending.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Testing;

namespace Engine.Tests.Cameras;

public sealed class CameraRenderingTests
{
    private const int Width = 80;
    private const int Height = 60;
    /// <summary>
    /// Differs from the cube colours and from the black of an undrawn screen, so a Sky pixel proves
    /// that the camera cleared there and nothing covered it.
    /// </summary>
    private static readonly Color Sky = new(10, 20, 30);

    private static Camera MakeCamera(Vector3 position, Color? background = null)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.BackgroundColor = background ?? Sky;
        return camera;
    }

    private static SceneObject Cube(Vector3 position, Color color, int layer = 0, Shader? shader = null)
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.Transform.Position = position;
        cube.Layer = layer;
        // Each cube gets a material of its own, so setting one colour cannot change another cube.
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(shader ?? Shader.UnlitColor) { Color = color };
        return cube;
    }

    private static byte[] Frame(EngineBed bed, HeadlessGraphicsBackend graphics) => ScreenPixels.DrawFrame(bed, graphics);

    [Fact]
    public void A_cube_ahead_covers_the_centre_and_its_projected_size()
    {
        var graphics = new HeadlessGraphicsBackend(Width, Height);
        using var bed = new EngineBed(graphics: graphics);
        var camera = MakeCamera(new Vector3(0, 0, -3));
        Cube(Vector3.Zero, Color.Red);

        var pixels = Frame(bed, graphics);

        // The front face at z = −0.5 is 2.5 ahead: half its height is 0.5 / (2.5 tan 30°) of the half screen.
        var halfHeight = 0.5f / (2.5f * MathF.Tan(MathF.PI / 6)) * Height / 2;
        Assert.Equal(Color.Red, ScreenPixels.At(pixels, Width, Width / 2, Height / 2));
        // halfHeight is 0.5 / (2.5 × 0.577) × 30, about 10.4 pixels, so the edge is near row 19.6.
        // Row 20 must still be red and row 18, checked next, already sky.
        Assert.Equal(Color.Red, ScreenPixels.At(pixels, Width, Width / 2, (int)(Height / 2 - halfHeight + 1)));
        Assert.Equal(Sky, ScreenPixels.At(pixels, Width, Width / 2, (int)(Height / 2 - halfHeight - 1)));
        Assert.Equal(Sky, ScreenPixels.At(pixels, Width, 1, 1));
        _ = camera;
    }

    [Fact]
    public void The_nearer_surface_wins_whatever_the_drawing_order()
    {
        var graphics = new HeadlessGraphicsBackend(Width, Height);
        using var bed = new EngineBed(graphics: graphics);
        MakeCamera(new Vector3(0, 0, -5));
        // The nearest cube is created between the two farther ones, so neither "first drawn wins"
        // nor "last drawn wins" could give green.
        Cube(new Vector3(0, 0, 3), Color.Blue);
        Cube(Vector3.Zero, Color.Green);
        Cube(new Vector3(0, 0, 6), Color.Red);

        Assert.Equal(Color.Green, ScreenPixels.At(Frame(bed, graphics), Width, Width / 2, Height / 2));
    }

    [Fact]
    public void The_culling_mask_leaves_out_other_layers()
    {
        var graphics = new HeadlessGraphicsBackend(Width, Height);
        using var bed = new EngineBed(graphics: graphics);
        var camera = MakeCamera(new Vector3(0, 0, -5));
        // The mask has one bit per layer, so this selects layer 3 alone. The green cube is nearer
        // and would hide the blue one if it were drawn.
        camera.CullingMask = 1 << 3;
        Cube(Vector3.Zero, Color.Green, layer: 0);
        Cube(new Vector3(0, 0, 2), Color.Blue, layer: 3);

        Assert.Equal(Color.Blue, ScreenPixels.At(Frame(bed, graphics), Width, Width / 2, Height / 2));
    }

    [Fact]
    public void Cameras_draw_by_depth_into_their_viewports_and_depth_only_keeps_what_is_below()
    {
        var graphics = new HeadlessGraphicsBackend(Width, Height);
        using var bed = new EngineBed(graphics: graphics);
        var overlay = MakeCamera(new Vector3(2.5f, 0, -5));
        // The overlay is created first but must be drawn last; in order of creation, the white
        // clear of the other camera would wipe it out.
        overlay.Depth = 1;
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.Rect = new Rect(0.5f, 0, 0.5f, 1);
        overlay.CullingMask = 1 << 3;
        var below = MakeCamera(new Vector3(0, 0, -5), Color.White);
        // Bit 0 selects layer 0, so this camera does not draw the cube on layer 3, and green can
        // come from the overlay alone.
        below.CullingMask = 1;
        Cube(new Vector3(2.5f, 0, 0), Color.Green, layer: 3);

        var pixels = Frame(bed, graphics);

        // The right half's camera sees the cube at its own centre; the left half keeps the first camera's white.
        Assert.Equal(Color.Green, ScreenPixels.At(pixels, Width, Width * 3 / 4, Height / 2));
        Assert.Equal(Color.White, ScreenPixels.At(pixels, Width, Width / 4, Height / 2));
        // This corner is inside the overlay's viewport but off the cube: it stays white because
        // the overlay clears depth and leaves colour alone.
        Assert.Equal(Color.White, ScreenPixels.At(pixels, Width, Width - 2, 2));
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_there_and_not_on_the_screen()
    {
        var graphics = new HeadlessGraphicsBackend(Width, Height);
        using var bed = new EngineBed(graphics: graphics);
        using var target = new RenderTexture(graphics, 20, 20);
        var camera = MakeCamera(new Vector3(0, 0, -3));
        camera.TargetTexture = target;
        Cube(Vector3.Zero, Color.Red);

        var screen = Frame(bed, graphics);
        var texture = target.ReadPixels();

        Assert.Equal(Color.Red, texture.GetPixel(10, 10));
        Assert.Equal(Sky, texture.GetPixel(0, 0));
        // The one camera draws into the texture, so the screen is left black, not even cleared to
        // Sky.
        Assert.Equal(Color.Black, ScreenPixels.At(screen, Width, Width / 2, Height / 2));
    }

    [Fact]
    public void A_lit_face_is_brighter_toward_the_light_and_a_transparent_one_blends()
    {
        var graphics = new HeadlessGraphicsBackend(Width, Height);
        using var bed = new EngineBed(graphics: graphics);
        MakeCamera(new Vector3(0, 0, -5), Color.Black);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 1));
        var ambient = new SceneObject("Ambient").AddComponent<Light>();
        ambient.Type = LightType.Ambient;
        // 51 is a fifth of 255. It is what remains on a face that the sun does not reach.
        ambient.Color = new Color(51, 51, 51);
        Cube(new Vector3(-1, 0, 0), Color.White, shader: Shader.Lit);
        var glass = Cube(new Vector3(1, 0, 0), new Color(255, 0, 0, 128), shader: Shader.UnlitTransparent);
        // Made nearly flat, the cube has its front face almost at z = 0 and its sides cover hardly
        // any pixels.
        glass.Transform.LocalScale = new Vector3(1, 1, 0.01f);

        var pixels = Frame(bed, graphics);

        // The front face looks at the camera, against the light: full light plus ambient, clamped to white.
        Assert.Equal(Color.White, ScreenPixels.At(pixels, Width, Width / 2 - 10, Height / 2));
        // The sun now shines along +x, at right angles to the front face, so its share drops to
        // zero and ambient light remains.
        sun.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var sideLit = ScreenPixels.At(Frame(bed, graphics), Width, Width / 2 - 10, Height / 2);
        Assert.Equal(new Color(51, 51, 51), sideLit);
        // Half-transparent red over black gives 255 × 128 / 255 = 128. The glass is unlit, so the
        // lights do not affect it.
        Assert.Equal(new Color(128, 0, 0), ScreenPixels.At(pixels, Width, Width / 2 + 10, Height / 2));
    }

    [Fact]
    public void A_transparent_quad_blends_each_pixel_once_also_along_its_diagonal()
    {
        var graphics = new HeadlessGraphicsBackend(40, 40);
        using var bed = new EngineBed(graphics: graphics);
        var camera = MakeCamera(new Vector3(0, 0, -1), Color.Black);
        camera.Orthographic = true;
        // The size is half the view's height, so the view is one unit high and the unit quad fills
        // the 40 × 40 screen exactly.
        camera.OrthographicSize = 0.5f;
        var quad = PrimitiveMeshes.CreateObject(PrimitiveType.Quad);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.UnlitTransparent) { Color = new Color(255, 255, 255, 128) };

        var pixels = ScreenPixels.DrawFrame(bed, graphics);

        // The diagonal runs through pixel centres (i, 39 − i); every pixel of the quad gets the same half grey.
        for (var i = 0; i < 40; i++) Assert.Equal(new Color(128, 128, 128), ScreenPixels.At(pixels, 40, i, 39 - i));
        // All 1600 pixels are covered, so no gap is left along the shared edge. A pixel blended by
        // both triangles would be about 192 and fail the loop above.
        Assert.Equal(1600, ScreenPixels.CountNot(pixels, 40, Color.Black, 0, 0, 40, 40));
    }
}
