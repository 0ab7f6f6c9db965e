/*
 * Checks the camera's conversions between world, viewport and screen points, its rays and its
 * projection matrix, without drawing anything. Each camera test first opens an EngineBed whose
 * headless backend fixes the screen size, because aspect and pixel positions depend on it.
 * MakeCamera then places the camera, and AssertNear compares points with a tolerance that grows
 * with their length. The last test covers Euler angles on a bare transform.
 */
using System.Numerics;
using Testing;

namespace Engine.Tests.Cameras;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// The optional rect carries x, y, width and height as shares of the screen; without it the
    /// camera keeps its default viewport.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, Vector4? rect = null)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        if (rect is { } r) camera.Rect = new Rect(r.X, r.Y, r.Z, r.W);
        return camera;
    }

    public static TheoryData<bool, float, float, float, float, float> Views => new()
    {
        // orthographic, camera yaw, camera pitch, viewport x, viewport y, distance
        { false, 0, 0, 0.5f, 0.5f, 5 },
        { false, 0, 0, 0.1f, 0.9f, 2 },
        { false, 35, -20, 0.8f, 0.3f, 40 },
        { true, 0, 0, 0.25f, 0.75f, 3 },
        { true, 90, 45, 0.9f, 0.05f, 10 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Viewport_world_and_screen_points_round_trip(bool orthographic, float yaw, float pitch, float vx, float vy, float distance)
    {
        using var bed = new EngineBed(graphics: new HeadlessGraphicsBackend(320, 200));
        var camera = MakeCamera(orthographic, new Vector3(1, 2, -3), new Vector3(pitch, yaw, 0), new Vector4(0.25f, 0, 0.5f, 1));
        var viewport = new Vector3(vx, vy, distance);

        var world = camera.ViewportToWorldPoint(viewport);
        var back = camera.WorldToViewportPoint(world);
        var screen = camera.WorldToScreenPoint(world);

        AssertNear(viewport, back);
        // The viewport begins at 0.25 × 320 = 80 pixels and is 160 wide, so a viewport x of 0.1
        // lands at 96 and a y of 0.9 at 180. The third component stays the distance.
        AssertNear(new Vector3(80 + vx * 160, vy * 200, distance), screen, 1e-2f);
        AssertNear(world, camera.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Fact]
    public void A_perspective_camera_looks_along_its_forward_axis()
    {
        using var bed = new EngineBed(graphics: new HeadlessGraphicsBackend(200, 100));
        var camera = MakeCamera(false, Vector3.Zero, new Vector3(0, 90, 0));

        // Turned 90° about y, +z becomes +x: a point ahead on +x is in the centre, one on +y above it.
        AssertNear(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(new Vector3(10, 0, 0)));
        Assert.True(camera.WorldToViewportPoint(new Vector3(10, 1, 0)).Y > 0.5f);
        // Aspect 2: the horizontal half-angle is wider than the 30° vertical one.
        var edge = camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 1));
        // The edge is 1 ahead on x. tan 30° × aspect 2 gives 1.155 sideways, and it is negative
        // because the right of a camera facing +x is −z.
        AssertNear(new Vector3(1, 0, -2 * MathF.Tan(MathF.PI / 6)), edge, 1e-4f);
    }

    public static TheoryData<bool, float, float> Rays => new()
    {
        { false, 160, 100 },
        { false, 10, 190 },
        { true, 300, 20 },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_screen_point_ray_passes_through_the_points_that_project_there(bool orthographic, float x, float y)
    {
        using var bed = new EngineBed(graphics: new HeadlessGraphicsBackend(320, 200));
        var camera = MakeCamera(orthographic, new Vector3(0, 1, -5), new Vector3(10, 20, 0));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        // The ray starts on the near plane, not at the camera's position.
        AssertNear(camera.NearClipPlane, camera.WorldToViewportPoint(ray.Origin).Z, 1e-4f);
        foreach (var distance in new[] { 1f, 7f, 50f })
        {
            var onScreen = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(x, onScreen.X, 0.05f);
            Assert.Equal(y, onScreen.Y, 0.05f);
        }
    }

    /// <summary>
    /// The rows cover equal planes at zero, negative planes in reverse order, and a zero
    /// orthographic size. Used as they are, they would divide by far − near or by the size, giving
    /// infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 5f)]
    [InlineData(false, -1f, -2f, 5f)]
    [InlineData(true, 0.3f, 0.3f, 0f)]
    public void Degenerate_clip_planes_and_sizes_still_give_a_finite_projection(bool orthographic, float near, float far, float size)
    {
        using var bed = new EngineBed(graphics: new HeadlessGraphicsBackend(32, 32));
        var camera = MakeCamera(orthographic, Vector3.Zero, Vector3.Zero);
        (camera.NearClipPlane, camera.FarClipPlane, camera.OrthographicSize) = (near, far, size);

        var m = camera.ProjectionMatrix;

        Assert.All(new[] { m.M11, m.M22, m.M33, m.M34, m.M43, m.M44 }, v => Assert.True(float.IsFinite(v), $"{m}"));
    }

    [Fact]
    public void Euler_angles_read_back_as_set()
    {
        var transform = new SceneObject().Transform;
        // The angles include values above 180° and a steep pitch of 80°, where conversions back to
        // angles are most delicate.
        foreach (var euler in new[] { new Vector3(10, 20, 30), new Vector3(350, 5, 180), new Vector3(0, 270, 0), new Vector3(80, 0, 45) })
        {
            transform.LocalEulerAngles = euler;
            var back = Rotations.Euler(transform.LocalEulerAngles);
            // Different angles can describe one rotation, so the rotations are compared. A
            // quaternion and its negative are also equal in effect, hence Abs; 0.9999 allows about
            // 1.6° of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(back, transform.LocalRotation)) > 0.9999f, $"{euler} came back as {transform.LocalEulerAngles}");
        }
    }

    /// <summary>
    /// The tolerance is multiplied by the expected length, but never by less than 1: for (160, 100,
    /// 5), about 189 long, 1e-2 allows 1.9.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1, expected.Length()), $"expected {expected}, got {actual}");

    private static void AssertNear(float expected, float actual, float tolerance) => Assert.Equal(expected, actual, tolerance);
}
