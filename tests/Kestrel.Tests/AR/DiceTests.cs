/*
 * Checks the Dice component in a scene driven frame by frame by a test bed. MakeDice builds the
 * object, then a test sets play or a texture and looks at the animator's state or the renderer's
 * property block. The last test does the same through hot-fix source text handed to HotFixBed and
 * called by type and method name. The bed is created before the dice and disposed at the end of
 * the test.
 */
using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.AR;

public sealed class DiceTests
{
    /// <summary>
    /// Seconds per frame, so 30 frames last 1.5 s, longer than the 1.2 s roll.
    /// </summary>
    private const double Frame = 0.05;

    [Fact]
    public void Play_set_in_a_frame_rolls_once_and_is_false_again_in_that_frame()
    {
        using var bed = new KestrelBed(Frame);
        var dice = MakeDice();
        var animator = dice.GetComponent<Animator>()!;
        // Runs a first frame before play is set, so the roll starts from a dice that has already
        // been updated.
        bed.Frame();
        Assert.Same(animator, dice.animator);

        dice.play = true;
        bed.Frame();

        Assert.False(dice.play);
        Assert.Equal("Roll", animator.CurrentState!.Name);
        // The roll takes 1.2 s; had the bool been set again it would roll once more after it.
        bed.Frames(30);
        // After 1.5 s the roll is over. The next 30 frames would show a second roll if one had
        // been triggered.
        Assert.Equal("Idle", animator.CurrentState!.Name);
        bed.Frames(30);
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }

    [Fact]
    public void A_texture_goes_to_this_dices_property_block_beside_its_other_values()
    {
        using var bed = new KestrelBed(Frame);
        var dice = MakeDice();
        var shared = new Material(Shader.UnlitTexture, "Dice");
        dice.render!.SharedMaterial = shared;
        // The renderer has a block with a color before the texture is set. SetTexture must add to
        // that block, as replacing it would lose the red.
        var tint = new MaterialPropertyBlock();
        tint.SetColor("_Color", Color.Red);
        dice.render.SetPropertyBlock(tint);
        var face = new Texture2D(1, 1, [0, 0, 255, 255]);

        dice.SetTexture(face);

        var block = new MaterialPropertyBlock();
        dice.render.GetPropertyBlock(block);
        Assert.Same(face, block.GetTexture("_MainTex"));
        Assert.Equal(Color.Red, block.GetColor("_Color"));
        // The shared material must stay as it was, since a texture set there would show on every
        // renderer that uses it.
        Assert.Null(shared.MainTexture);
        Assert.Same(shared, dice.render.SharedMaterial);
    }

    [Fact]
    public void Hot_fix_code_gives_the_dice_a_face_and_rolls_it()
    {
        using var bed = new HotFixBed("""
            namespace HotUpdateScripts
            {
                public static class DiceGame
                {
                    public static void Roll(Engine.SceneObject table, Engine.Texture2D face)
                    {
                        var dice = table.GetComponentInChildren<Kestrel.AR.Dice>();
                        dice.SetTexture(face);
                        dice.play = true;
                    }
                }
            }
            """);
        var dice = MakeDice();
        var face = new Texture2D(1, 1, [0, 0, 255, 255]);
        bed.Frame();

        // Passes the scene object, not the dice, so the hot-fix code has to find the component
        // itself.
        bed.Call("HotUpdateScripts.DiceGame", "Roll", dice.SceneObject, face);
        bed.Frame();

        // Checked first, so that an error in the hot-fix code shows as itself and not as a missing
        // roll.
        Assert.Empty(bed.Errors);
        Assert.Equal("Roll", dice.animator!.CurrentState!.Name);
        var block = new MaterialPropertyBlock();
        dice.render!.GetPropertyBlock(block);
        Assert.Same(face, block.GetTexture("_MainTex"));
    }

    // The dice as the scenes have it: dice and animator on the root, the cube below.
    private static Dice MakeDice()
    {
        var root = new SceneObject("Dice");
        // Inactive while it is put together, so the dice becomes active only when the cube, the
        // animator and its controller are all in place. The texture test uses render without
        // running a frame, so it must be set by the time this method returns.
        root.SetActive(false);
        var body = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        body.Name = "Body";
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        root.AddComponent<Animator>().Controller = FixtureAssets.Load<AnimatorController>("Animations/dice.controller");
        var dice = root.AddComponent<Dice>();
        root.SetActive(true);
        return dice;
    }
}
