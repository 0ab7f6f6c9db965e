/*
 * Covers the soft-body sprite, whose shape follows a centre point and a ring of points kept as
 * child objects. MakeBody writes a green picture and a scene with the wanted ring size, loads it
 * and hands back the live component. The tests then check where the points rest, how they move
 * after a push, that a copy uses its own points, and that the drawn sprite follows its centre. The
 * last test loads a scene whose ring is too small and expects it to fail.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Engine.Tests.Fixtures;

namespace Engine.Tests.SoftBody;

public sealed class SoftBodySpriteTests : IDisposable
{
    private readonly TempResources _resources = new();

    public void Dispose() => _resources.Dispose();

    [Fact]
    public void The_reference_points_are_scene_objects_the_centre_first_then_the_ring_on_the_sprites_ellipse()
    {
        using var bed = new EngineBed();
        var body = MakeBody(bed, ringPoints: 4);

        var points = body.ReferencePoints;
        Assert.Equal(5, points.Count);
        Assert.All(points, p => Assert.Same(body.Transform.Find(SoftBodySprite.PointsName), p.Transform.Parent));
        Assert.Equal("Centre", points[0].SceneObject.Name);
        // The sprite is 2 × 1 units, so the ellipse has half-axes 1 and 0.5. Four ring points
        // stand at 0, 90, 180 and 270 degrees, after the centre at index 0.
        Vector3[] rest = [Vector3.Zero, new(1, 0, 0), new(0, 0.5f, 0), new(-1, 0, 0), new(0, -0.5f, 0)];
        for (var i = 0; i < rest.Length; i++) AssertNear(rest[i], points[i].Transform.LocalPosition);
    }

    [Fact]
    public void A_push_moves_the_centre_and_the_ring_squeezes_overshoots_and_settles_round_it()
    {
        using var bed = new EngineBed();
        var body = MakeBody(bed, ringPoints: 8);
        var centre = body.ReferencePoints[0].Transform;
        // Index 1 is the ring point at angle 0, at (1, 0, 0), which leads when the push goes along
        // +X.
        var front = body.ReferencePoints[1].Transform;

        body.Push(new Vector3(2, 0, 0));
        float nearest = float.MaxValue, farthest = 0;
        for (var i = 0; i < 60; i++)
        {
            bed.Frame();
            // The distance from centre to leading point is 1 at rest. Below 1 the body is squeezed
            // because the centre has moved first; above 1 the point has swung past its rest.
            var reach = front.LocalPosition.X - centre.LocalPosition.X;
            nearest = MathF.Min(nearest, reach);
            farthest = MathF.Max(farthest, reach);
        }
        bed.RunFor(6);

        Assert.True(nearest < 0.9f, $"the leading point should lag toward the centre, came to {nearest}");
        Assert.True(farthest > 1.02f, $"the leading point should overshoot its rest, reached {farthest}");
        // The centre stays displaced after settling; only the ring returns to its rest shape,
        // measured from the centre's new position.
        Assert.True(centre.LocalPosition.X > 0.5f);
        Assert.Equal(0, centre.LocalPosition.Y, 1e-4f);
        for (var i = 1; i < body.ReferencePoints.Count; i++)
        {
            var offset = body.ReferencePoints[i].Transform.LocalPosition - centre.LocalPosition;
            // The centre takes index 0, so ring point i stands at step i - 1: for i = 3 the angle
            // is 2π · 2 / 8, a quarter turn, giving (0, 0.5).
            var angle = 2 * MathF.PI * (i - 1) / 8;
            AssertNear(new Vector3(MathF.Cos(angle), MathF.Sin(angle) * 0.5f, 0), offset);
        }
    }

    [Fact]
    public void A_copy_of_a_body_takes_over_its_copied_points()
    {
        using var bed = new EngineBed();
        var body = MakeBody(bed, ringPoints: 6);

        var copy = EngineObject.Instantiate(body);

        Assert.Equal(7, copy.ReferencePoints.Count);
        // A single child shows that the copy adopted the points cloned with it and did not build a
        // second set beside them.
        Assert.Single(copy.Transform.GetChildren());
        Assert.All(copy.ReferencePoints, p => Assert.True(p.Transform.IsChildOf(copy.Transform)));
    }

    [Fact]
    public void It_draws_its_sprite_where_its_centre_has_gone()
    {
        var graphics = new HeadlessGraphicsBackend(40, 20);
        using var bed = new EngineBed(graphics: graphics);
        var body = MakeBody(bed, ringPoints: 12);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view height is 1 unit, so 40 × 20 pixels show 4 × 2 units at 10 pixels per
        // unit.
        camera.OrthographicSize = 1;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -1);

        var before = ScreenPixels.DrawFrame(bed, graphics);
        // Only the centre is moved; the frames that follow let the ring catch up. The sprite then
        // spans about -0.1 to 1.9, or columns 19 to 39, where before it covered 10 to 30. So
        // column 38 turns from black to green.
        body.ReferencePoints[0].Transform.LocalPosition = new Vector3(0.9f, 0, 0);
        bed.RunFor(3);
        var after = ScreenPixels.DrawFrame(bed, graphics);

        Assert.Equal(Color.Green, ScreenPixels.At(before, 40, 20, 10));
        Assert.Equal(Color.Black, ScreenPixels.At(before, 40, 38, 10));
        Assert.Equal(Color.Green, ScreenPixels.At(after, 40, 38, 10));
        Assert.Equal(Color.Black, ScreenPixels.At(after, 40, 2, 10));
    }

    [Fact]
    public void A_ring_of_fewer_than_three_points_fails_the_scene()
    {
        using var bed = new EngineBed();
        // Has to exist before the load, so that the error is recorded.
        using var log = new LogRecorder();
        _resources.Write("Scenes/Flat.engine", """
            { "objects": [ { "name": "Jelly", "components": [ { "type": "SoftBodySprite", "fields": { "ringPoints": 2 } } ] } ] }
            """);
        SceneManager.SetBuildScenes(["Scenes/Flat"]);
        SceneManager.LoadScene(0);
        bed.Frame();

        Assert.Null(SceneObject.Find("Jelly"));
        Assert.Contains(log.Errors, e => e.Contains("fields.ringPoints: a ring needs at least 3 points, not 2", StringComparison.Ordinal));
    }

    // A body from a scene, with a 200 × 100 pixel green sprite: 2 × 1 units.
    private SoftBodySprite MakeBody(EngineBed bed, int ringPoints)
    {
        var green = new byte[200 * 100 * 4];
        // Four bytes a pixel in the order red, green, blue, alpha: setting the second and fourth
        // gives opaque green, and the rest stay zero.
        for (var i = 0; i < green.Length; i += 4) (green[i + 1], green[i + 3]) = (255, 255);
        Directory.CreateDirectory(Path.Combine(_resources.Root, "Sprites"));
        File.WriteAllBytes(Path.Combine(_resources.Root, "Sprites", "jelly.png"), ImageConversion.EncodeToPng(new Texture2D(200, 100, green)));
        // With two dollar signs only double braces interpolate, so the single braces of the JSON
        // stay literal.
        _resources.Write("Scenes/Jelly.engine", $$"""
            { "objects": [ { "name": "Jelly", "components": [
                { "type": "SoftBodySprite", "fields": { "sprite": { "$asset": "Sprites/jelly" }, "ringPoints": {{ringPoints}} } } ] } ] }
            """);
        SceneManager.SetBuildScenes(["Scenes/Jelly"]);
        SceneManager.LoadScene(0);
        // The load takes effect in this frame; without it the lookup below would find nothing.
        bed.Frame();
        return SceneObject.Find("Jelly")!.GetComponent<SoftBodySprite>()!;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");
}
