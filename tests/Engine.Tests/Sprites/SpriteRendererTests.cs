/*
 * Renders sprites through an orthographic camera onto a 40 × 20 headless screen and checks single
 * pixels. Scene builds the bed and a camera whose view is exactly as large as the sprite from
 * Halves, so the red half fills the left 20 columns and the green half the right 20. The tests
 * then change flipping, viewpoint or sorting order and look at columns 5 and 35, one in each half.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Engine.UI;
using Testing;

namespace Engine.Tests.Sprites;

public sealed class SpriteRendererTests
{
    // Left half red, right half green: 200 × 100 pixels, so 2 × 1 world units.
    private static Sprite Halves()
    {
        var texture = new Texture2D(200, 100);
        var pixels = new byte[200 * 100 * 4];
        for (var i = 0; i < 200 * 100; i++)
        {
            // The remainder of i by 200 is the pixel's column, so columns 0 to 99 are red in each
            // row and the others green.
            var left = i % 200 < 100;
            pixels[i * 4] = left ? (byte)255 : (byte)0;
            pixels[i * 4 + 1] = left ? (byte)0 : (byte)255;
            pixels[i * 4 + 3] = 255;
        }
        texture.SetPixels(pixels);
        return Sprite.FromTexture(texture);
    }

    /// <summary>
    /// The caller takes over the bed and must dispose of it. Half the view height is 0.5, so the
    /// view is 2 × 1 units at 20 pixels per unit.
    /// </summary>
    private static (EngineBed Bed, HeadlessGraphicsBackend Graphics, Camera Camera) Scene()
    {
        var graphics = new HeadlessGraphicsBackend(40, 20);
        var bed = new EngineBed(graphics: graphics);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.5f;
        camera.Transform.Position = new Vector3(0, 0, -1);
        camera.BackgroundColor = Color.Black;
        return (bed, graphics, camera);
    }

    [Fact]
    public void A_sprite_fills_its_size_in_world_units_flips_and_shows_from_behind()
    {
        var (bed, graphics, camera) = Scene();
        // This underscore is a real local, not a discard, so the bed is disposed of when the test
        // ends.
        using var _ = bed;
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Halves();

        var front = ScreenPixels.DrawFrame(bed, graphics);
        sprite.FlipX = true;
        var flipped = ScreenPixels.DrawFrame(bed, graphics);
        sprite.FlipX = false;
        // Moved behind the sprite and turned half round, the camera has +X on its left. The halves
        // therefore appear swapped, and the sprite must not vanish as a back face.
        camera.Transform.Position = new Vector3(0, 0, 1);
        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        var behind = ScreenPixels.DrawFrame(bed, graphics);

        Assert.Equal((Color.Red, Color.Green), (ScreenPixels.At(front, 40, 5, 10), ScreenPixels.At(front, 40, 35, 10)));
        Assert.Equal((Color.Green, Color.Red), (ScreenPixels.At(flipped, 40, 5, 10), ScreenPixels.At(flipped, 40, 35, 10)));
        Assert.Equal((Color.Green, Color.Red), (ScreenPixels.At(behind, 40, 5, 10), ScreenPixels.At(behind, 40, 35, 10)));
    }

    [Fact]
    public void The_higher_sorting_order_draws_on_top_whatever_the_distance()
    {
        var (bed, graphics, _) = Scene();
        using var __ = bed;
        var back = new SceneObject("Back").AddComponent<SpriteRenderer>();
        back.Sprite = Halves();
        back.Color = Color.Blue;
        back.SortingOrder = 1;
        // The camera is at z = -1, so this sprite is 1.5 units away and the other only 1.
        back.Transform.Position = new Vector3(0, 0, 0.5f);
        var front = new SceneObject("Front").AddComponent<SpriteRenderer>();
        front.Sprite = Halves();

        var pixels = ScreenPixels.DrawFrame(bed, graphics);

        // Blue times red is black: the blue-tinted sprite lies over the untinted one although it is farther.
        Assert.Equal(Color.Black, ScreenPixels.At(pixels, 40, 5, 10));
        // The right half is green, and blue times green is black too.
        Assert.Equal(Color.Black, ScreenPixels.At(pixels, 40, 35, 10));
    }
}
