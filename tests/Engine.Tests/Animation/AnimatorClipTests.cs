/*
 * Plays animation clips on a test engine whose clock moves a fixed step per frame, so each
 * expected pose can be worked out from the number of frames run. The first frame an animator plays
 * shows time 0, which makes n frames reach (n - 1) x 0.05 s. The tests cover state changes,
 * looping, rotation blending, material values and missing targets. Controllers come either from
 * objects built in code or from JSON that TempResources serves until Dispose.
 */
using System.Numerics;
using Engine.Tests.Fixtures;
using Engine.Tests.Rendering;

namespace Engine.Tests.Animation;

public sealed class AnimatorClipTests : IDisposable
{
    /// <summary>
    /// Seconds per frame; the frame counts in the tests are all derived from it, so changing it
    /// shifts the expected poses.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly TempResources _resources = new();

    public void Dispose() => _resources.Dispose();

    [Fact]
    public void The_dice_hovers_rolls_once_on_play_and_hovers_again_on_the_engine_clock()
    {
        using var bed = new EngineBed(Frame);
        var body = LoadDice(bed);
        var animator = SceneObject.Find("Dice")!.GetComponent<Animator>()!;

        // Idle loops over 2 s: 0.03 up at 1 s, down again at 2 s, and the same after a turn. The first frame shows time 0.
        Assert.Equal("Idle", animator.CurrentState!.Name);
        // Eleven frames reach 0.5 s, halfway up, where the hover stands at half of 0.03.
        bed.Frames(11);
        AssertNear(new Vector3(0, 0.015f, 0), body.LocalPosition);
        // Forty frames are 2 s, one whole loop, so the pose must be the same as before.
        bed.Frames(40);
        AssertNear(new Vector3(0, 0.015f, 0), body.LocalPosition);

        animator.SetBool("play", true);
        bed.Frame();
        Assert.Equal("Roll", animator.CurrentState!.Name);
        // Taking the transition has reset the flag; left set, it would start another roll as soon
        // as the hover returned.
        Assert.False(animator.GetBool("play"));
        AssertNear(Vector3.Zero, body.LocalPosition);

        // Halfway up the first bounce and a quarter into the tumble, whose Euler keys turn beyond 360.
        bed.Frames(3);
        AssertNear(new Vector3(0, 0.225f, 0), body.LocalPosition);
        // At 0.15 s the tumble has done a quarter of 450 degrees about X and of 270 about Z.
        AssertNear(Rotations.Euler(112.5f, 0, 67.5f), body.LocalRotation);
        // Nine more frames reach 0.6 s, where the body is squashed: wider in X and Z, flatter in
        // Y.
        bed.Frames(9);
        AssertNear(new Vector3(1.15f, 0.82f, 1.15f), body.LocalScale);

        // The roll ends at 1.2 s, and the hover starts with the time past it.
        bed.Frames(13);
        Assert.Equal("Idle", animator.CurrentState!.Name);
        // Thirteen more frames put the roll at 1.25 s, 0.05 s past its end, and that remainder is
        // where the hover starts instead of 0.
        Assert.Equal(Frame, animator.StateTime, 1e-4f);
        AssertNear(Quaternion.Identity, body.LocalRotation);
        // Three seconds are longer than a roll, so a second one set off by mistake would have
        // begun by now.
        bed.Frames(60);
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }

    [Fact]
    public void Rotations_go_the_short_way_as_quaternions_and_every_degree_as_Euler_angles()
    {
        using var bed = new EngineBed(Frame);
        var quarterTurn = Rotations.Euler(0, 90, 0);
        var clip = new AnimationClip("Turn",
        [
            new AnimationCurve("Q", AnimatedProperty.LocalRotation, [new(0, Vector4.UnitW), new(1, new Vector4(quarterTurn.X, quarterTurn.Y, quarterTurn.Z, quarterTurn.W))]),
            new AnimationCurve("E", AnimatedProperty.LocalEulerAngles, [new(0, Vector4.Zero), new(1, new Vector4(0, 720, 0, 0))]),
        ], loop: true);
        var root = new SceneObject("Root");
        var q = new SceneObject("Q").Transform;
        var e = new SceneObject("E").Transform;
        q.SetParent(root.Transform);
        e.SetParent(root.Transform);
        root.AddComponent<Animator>().Controller = new AnimatorController("c", [], [new("Turn", clip)], "Turn", []);

        // Six frames reach 0.25 s, a quarter of the one-second clip.
        bed.Frames(6);

        AssertNear(Rotations.Euler(0, 22.5f, 0), q.LocalRotation);
        // A quarter of 720 degrees. As quaternions both keys would be the same rotation, two whole
        // turns apart, and the object would not move.
        AssertNear(Rotations.Euler(0, 180, 0), e.LocalRotation);
        // Looping: 1.25 s is a quarter into the second turn.
        bed.Frames(20);
        AssertNear(Rotations.Euler(0, 22.5f, 0), q.LocalRotation);
    }

    [Fact]
    public void A_material_value_is_animated_through_the_renderers_property_block_and_drawn()
    {
        var graphics = new HeadlessGraphicsBackend(20, 20);
        using var bed = new EngineBed(Frame, graphics: graphics);
        _resources.Write("Animations/Fade.controller", """
            { "states": [ { "name": "Fade", "clip": { "curves": [
                { "path": "", "property": "material._Color", "keys": [ { "time": 0, "value": [0, 0, 0, 1] }, { "time": 1, "value": [1, 1, 1, 1] } ] },
                { "path": "", "property": "material._Glow", "keys": [ { "time": 0, "value": [2] }, { "time": 1, "value": [4] } ] } ] } } ],
              "defaultState": "Fade" }
            """);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.5f;
        camera.Transform.Position = new Vector3(0, 0, -1);
        var quad = new SceneObject("Quad");
        quad.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        var renderer = quad.AddComponent<MeshRenderer>();
        // Red is neither of the animated colours, so grey on screen proves the animated value was
        // used, and red afterwards proves the shared material was left alone.
        var shared = new Material(Shader.UnlitColor) { Color = Color.Red };
        renderer.SharedMaterial = shared;
        quad.AddComponent<Animator>().Controller = Resources.Load<AnimatorController>("Animations/Fade");

        bed.Frames(10);
        // Drawing runs the eleventh frame, which brings the clip to 0.5 s: half of 255 rounds to
        // 128, and _Glow is midway between 2 and 4.
        var pixels = ScreenPixels.DrawFrame(bed, graphics);

        Assert.Equal(new Color(128, 128, 128, 255), ScreenPixels.At(pixels, 20, 10, 10));
        // _Glow does not show in the checked pixel, so it is read back from the renderer's block.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(3f, block.GetFloat("_Glow"), 1e-4f);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, renderer.SharedMaterial);
    }

    [Fact]
    public void A_curve_whose_object_is_missing_is_skipped_with_one_warning()
    {
        using var bed = new EngineBed(Frame);
        using var log = new LogRecorder();
        var clip = new AnimationClip("Move",
        [
            new AnimationCurve("Gone", AnimatedProperty.LocalPosition, [new(0, Vector4.One)]),
            new AnimationCurve("", AnimatedProperty.LocalScale, [new(0, new Vector4(2, 2, 2, 0))]),
        ], loop: false);
        var root = new SceneObject("Root");
        root.AddComponent<Animator>().Controller = new AnimatorController("c", [], [new("Move", clip)], "Move", []);

        // Several frames, because the warning must come once and not with each frame; the scale
        // curve in the same clip must still take effect.
        bed.Frames(3);

        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        // Only warnings that start with "Animator" are compared, so others logged by the engine do
        // not disturb the count.
        Assert.Equal(["Animator 'Root': clip 'Move' animates 'Gone', which is not below the animator's object."],
            log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Animator", StringComparison.Ordinal)).Select(e => e.Text));
    }

    /// <summary>
    /// Returns the Body, the child the clips move. Its parent stands at x = 3, which is why the
    /// tests compare local values.
    /// </summary>
    private Transform LoadDice(EngineBed bed)
    {
        _resources.Write("Animations/dice.controller", FixtureAssets.ReadText("Animations/dice.controller"));
        _resources.Write("Scenes/Dice.engine", """
            { "objects": [ { "name": "Dice", "position": [3, 0, 0],
                "components": [ { "type": "Animator", "fields": { "controller": { "$asset": "Animations/dice" } } } ],
                "children": [ { "name": "Body", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" } ] } ] } ] }
            """);
        SceneManager.SetBuildScenes(["Scenes/Dice"]);
        SceneManager.LoadScene(0);
        // The scene's objects can be found after this frame, but the animator's time 0 falls in
        // the next one, so callers count their frames from there.
        bed.Frame();
        return SceneObject.Find("Body")!.Transform;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // The same rotation either way round.
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
