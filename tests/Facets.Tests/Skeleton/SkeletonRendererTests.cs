/*
 * Draws skeletons into a headless backend and judges the result by its pixels. Each test opens a
 * frame with a known background, draws one skeleton at a chosen origin, scale and tint, and reads
 * the screen back as bytes. At looks up single pixels in that buffer, and Bounds uses it to find
 * the extent of everything that differs from the background. Both index with the shared Width and
 * Height, so the backend has to be created at exactly that size.
 */
using System.Numerics;
using Engine;

namespace Facets.Skeleton.Tests;

public sealed class SkeletonRendererTests
{
    private const int Width = 400;
    private const int Height = 300;
    private static readonly Color Background = new(20, 30, 40);

    [Fact]
    public void Sample_character_is_drawn_where_it_is_placed_and_nowhere_else()
    {
        var character = new SkeletonAnimation(SkeletonJsonReader.ReadFile(SkeletonFixtures.SamplePath));
        // With no mix time, the second animation starts without blending out of the first.
        character.State.Data.DefaultMix = 0;
        character.State.SetAnimation(0, "idle-ruchang", loop: false);
        character.State.AddAnimation(0, "idle-daiji", loop: true, delay: 0);
        // Plays two seconds in steps of a sixtieth, so the drawn pose comes from the animations
        // and not from the setup pose.
        for (var frame = 0; frame < 120; frame++) character.Update(1f / 60);
        var graphics = new HeadlessGraphicsBackend(Width, Height);

        graphics.BeginFrame(Background);
        character.Draw(graphics, new Vector2(200, 250), 1, Color.White);
        var pixels = graphics.ReadScreenPixels();
        graphics.EndFrame();

        var bounds = Bounds(pixels, Background);
        Assert.NotNull(bounds);
        // Feet at the origin, head about 140 px above, tail and beak within about 90 px to the sides.
        Assert.InRange(bounds.Value.X, 200 - 100, 200 - 40);
        Assert.InRange(bounds.Value.XMax, 200 + 30, 200 + 100);
        Assert.InRange(bounds.Value.Y, 250 - 160, 250 - 120);
        Assert.InRange(bounds.Value.YMax, 250 - 5, 250 + 5);
        // A point 62 px above the feet must be covered too, since the bounds alone would also fit
        // a drawing with an empty middle.
        Assert.NotEqual(Background, At(pixels, 200, 250 - 62));
    }

    [Fact]
    public void Scale_and_tint_apply_to_the_whole_drawing()
    {
        var skeleton = new SkeletonPose(SkeletonJsonReader.Read(SkeletonFixtures.TwoBones(), "chain.json"));
        var graphics = new HeadlessGraphicsBackend(Width, Height);

        graphics.BeginFrame(Background);
        // The hand's centre is at (40, 20) in skeleton space: (100 + 80, 100 + 40) at scale 2.
        SkeletonRenderer.Draw(graphics, skeleton, new Vector2(100, 100), 2, new Color(0, 255, 255));
        var pixels = graphics.ReadScreenPixels();

        // The tint has no red and still leaves black, which holds for a hand with neither green
        // nor blue of its own.
        Assert.Equal(Color.Black, At(pixels, 180, 140));
        Assert.Equal(Color.Black, At(pixels, 180 + 8, 140 + 8));
        // At scale 2 the hand reaches 10 px from its centre, so 8 px away is inside and 12 px away
        // is background.
        Assert.Equal(Background, At(pixels, 180 + 12, 140));
        Assert.Equal(new Rect(170, 130, 20, 20), Bounds(pixels, Background));
    }

    [Theory]
    [InlineData("""{ "type": "roundedRect", "width": 60, "height": 10, "radius": 2, "color": "#FF0000" }""")]
    [InlineData("""{ "type": "ellipse", "radiusX": 30, "radiusY": 5, "color": "#FF0000" }""")]
    [InlineData("""{ "type": "polygon", "vertices": [[-30, -5], [30, -5], [30, 5], [-30, 5]], "color": "#FF0000" }""")]
    public void Shapes_turn_with_their_bone(string attachment)
    {
        // The doubled dollar sign makes single braces plain JSON and double braces the place where
        // the attachment is inserted.
        var skeleton = new SkeletonPose(SkeletonJsonReader.Read($$"""
            { "bones": [ { "name": "root", "rotation": 60 } ],
              "slots": [ { "name": "shape", "bone": "root", "attachment": {{attachment}} } ] }
            """, "turned.json"));
        var graphics = new HeadlessGraphicsBackend(Width, Height);

        graphics.BeginFrame(Background);
        SkeletonRenderer.Draw(graphics, skeleton, new Vector2(200, 150), 1, Color.White);
        var pixels = graphics.ReadScreenPixels();

        // A point 24 px along a bone turned by 60 degrees, within the shape's half length of 30.
        // The offset is (12, 20.8), cut to (12, 20), so the pixels tested are (212, 170) and (188,
        // 130).
        var alongBone = new Vector2(MathF.Cos(MathF.PI / 3), MathF.Sin(MathF.PI / 3)) * 24;
        Assert.Equal(Color.Red, At(pixels, 200 + (int)alongBone.X, 150 + (int)alongBone.Y));
        Assert.Equal(Color.Red, At(pixels, 200 - (int)alongBone.X, 150 - (int)alongBone.Y));
        // A shape left unturned would cover this point, and one turned by 90 degrees would cover
        // the next. At 60 degrees both lie more than the half height of 5 px from the bone's axis.
        Assert.Equal(Background, At(pixels, 200 + 24, 150));
        Assert.Equal(Background, At(pixels, 200, 150 - 24));
    }

    [Fact]
    public void Transparent_slots_draw_nothing()
    {
        var skeleton = new SkeletonPose(SkeletonJsonReader.Read(SkeletonFixtures.TwoBones(), "chain.json"));
        // Only the alpha is zero; the colour channels stay at full strength, so alpha alone has to
        // suppress the drawing.
        skeleton.FindSlot("hand")!.Color = new Vector4(1, 1, 1, 0);
        var graphics = new HeadlessGraphicsBackend(Width, Height);

        graphics.BeginFrame(Background);
        SkeletonRenderer.Draw(graphics, skeleton, new Vector2(100, 100), 1, Color.White);

        Assert.Null(Bounds(graphics.ReadScreenPixels(), Background));
    }

    private static Color At(byte[] pixels, int x, int y)
    {
        // Rows follow one another from the top, four bytes to a pixel in red, green, blue, alpha
        // order: (180, 140) starts at (140 * 400 + 180) * 4 = 224720. An x outside the width would
        // land in a neighbouring row, so callers keep to the screen.
        var i = (y * Width + x) * 4;
        return new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>The smallest rectangle holding every pixel that differs from the background, or null.</summary>
    private static Rect? Bounds(byte[] pixels, Color background)
    {
        // The minimums start past the last pixel and the maximums before the first, so the first
        // differing pixel replaces all four.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (At(pixels, x, y) == background) continue;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        }
        // A maxX still at -1 means that no pixel differed. Both ends are inclusive, hence the + 1:
        // columns 170 to 189 are 20 wide.
        return maxX < 0 ? null : new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
