/*
 * Checks what the headless backend draws by reading single pixels or counting changed ones.
 * DrawOne makes a fresh 64 by 64 backend and hands it to Frame, which clears to the background,
 * runs the drawing callback and reads the screen before ending the frame. Tests that need a
 * texture or target to live across steps hold the backend themselves. Sample points and counts
 * follow from the shapes' coordinates, so changing a shape means working them out again.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class HeadlessGraphicsBackendTests
{
    private static readonly Color Background = Color.Black;
    private static readonly Color Paint = Color.FromHex("#db4259");

    [Theory]
    [InlineData(30, 30, true)]   // centre
    [InlineData(11, 30, true)]   // left edge, middle
    [InlineData(11, 11, false)]  // corner cut away by the radius
    [InlineData(14, 14, true)]   // inside the corner arc
    [InlineData(48, 48, false)]  // opposite corner
    [InlineData(9, 30, false)]   // left of the rectangle
    public void Rounded_rectangle_covers_the_inside_and_leaves_the_corners(int x, int y, bool covered)
    {
        // The arc of the top left corner is centred on 18, 18 with radius 8. The centre of pixel
        // 11, 11 is about 9.2 away and stays background; that of pixel 14, 14 is about 4.9 away
        // and is painted.
        var pixels = DrawOne(g => g.FillRoundedRectangle(new Rect(10, 10, 40, 40), 8, Paint));

        Assert.Equal(covered ? Paint : Background, ScreenPixels.At(pixels, 64, x, y));
    }

    [Fact]
    public void A_pill_whose_radius_is_half_its_side_at_a_fractional_place_draws()
    {
        // At this place the edges shrunk by the radius cross by one step of single precision.
        const float Height = 21.65f;
        var pixels = DrawOne(g => g.FillRoundedRectangle(new Rect(10, 10 + 5f / 7, 40, Height), Height / 2, Paint));

        Assert.Equal(Paint, ScreenPixels.At(pixels, 64, 30, 20));
    }

    [Theory]
    [InlineData(32, 32, true)]
    [InlineData(32 + 19, 32, true)]  // on the long axis
    [InlineData(32, 32 + 9, true)]   // on the short axis
    [InlineData(32, 32 + 12, false)] // past the short radius
    [InlineData(32 + 15, 32 + 8, false)] // inside the bounds, outside the curve
    public void Ellipse_covers_only_the_inside_of_its_curve(int x, int y, bool covered)
    {
        // The centre of pixel 47, 40 is 15.5 and 8.5 from the middle: (15.5/20)² + (8.5/10)² is
        // about 1.32, above 1, so it lies outside although the bounds contain it.
        var pixels = DrawOne(g => g.FillEllipse(new Vector2(32, 32), 20, 10, Paint));

        Assert.Equal(covered ? Paint : Background, ScreenPixels.At(pixels, 64, x, y));
    }

    [Theory]
    [InlineData(12, 40, true)]  // left arm
    [InlineData(52, 40, true)]  // right arm
    [InlineData(32, 12, true)]  // above the notch
    [InlineData(32, 44, false)] // inside the notch
    [InlineData(4, 30, false)]  // left of the outline
    public void A_concave_polygon_covers_its_arms_and_leaves_its_notch(int x, int y, bool covered)
    {
        // A block with a V cut up into its bottom edge, in anticlockwise order on screen.
        Vector2[] outline = [new(8, 8), new(8, 56), new(32, 24), new(56, 56), new(56, 8)];
        // The index triples are the left arm, the right arm and the part above the notch, so
        // nothing covers 32, 44, which lies below the notch's tip at 32, 24.
        var pixels = DrawOne(g => g.FillPolygon(outline, [0, 1, 2, 2, 3, 4, 0, 2, 4], Paint));

        Assert.Equal(covered ? Paint : Background, ScreenPixels.At(pixels, 64, x, y));
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("rounded rectangle")]
    [InlineData("polygon")]
    public void Curved_and_slanted_edges_blend_into_the_background_instead_of_stepping(string shape)
    {
        var pixels = DrawOne(g =>
        {
            if (shape == "circle") g.FillEllipse(new Vector2(32, 32), 24.3f, 24.3f, Paint);
            else if (shape == "polygon") g.FillPolygon([new(4, 60), new(32, 4.3f), new(60, 60)], [], Paint);
            else g.FillRoundedRectangle(new Rect(4, 4, 56, 56), 20, Paint);
        });

        // The count is bounded on both sides: too few means hard steps, and more than 400 of the
        // 4096 pixels means the blending spreads past the edge.
        var blended = 0;
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var c = ScreenPixels.At(pixels, 64, x, y);
                // The paint's green to red ratio is 66/219, so a blended red of 110 calls for
                // green near 33.2; the tolerance of 1.5 leaves room for rounding to bytes.
                if (c != Paint && c != Background) blended++;
                // Partial coverage darkens the paint towards black, never tints it.
                Assert.Equal(c.R * Paint.G / (float)Paint.R, c.G, 1.5f);
            }
        // Every step of the curve is one or more blended pixels; a stepped edge has none.
        Assert.InRange(blended, 40, 400);
    }

    [Fact]
    public void Nested_clips_narrow_drawing_and_popping_restores_the_outer_clip()
    {
        var pixels = DrawOne(g =>
        {
            g.PushClip(new Rect(0, 0, 32, 64));
            g.PushClip(new Rect(16, 0, 48, 16));
            g.FillRectangle(new Rect(0, 0, 64, 64), Color.Red);
            g.PopClip();
            g.FillRectangle(new Rect(0, 32, 64, 32), Color.Blue);
            g.PopClip();
        });

        // The inner clip is cut to the outer one, x 16 to 32 and y 0 to 16, so 256 pixels turn
        // red, not the 48 by 16 it was pushed with.
        Assert.Equal(16 * 16, ScreenPixels.CountNot(pixels, 64, Background, 0, 0, 64, 32));
        Assert.Equal(Color.Red, ScreenPixels.At(pixels, 64, 20, 5));
        Assert.Equal(32 * 32, ScreenPixels.CountNot(pixels, 64, Background, 0, 32, 64, 64));
        Assert.Equal(Background, ScreenPixels.At(pixels, 64, 40, 40));
    }

    [Fact]
    public void Render_target_reads_back_its_own_drawing_and_draws_onto_the_screen()
    {
        var graphics = new HeadlessGraphicsBackend(64, 64);
        using var target = new RenderTexture(graphics, 8, 8);
        graphics.BeginFrame(Background);
        graphics.BeginRenderTarget(target.Handle);
        graphics.FillRectangle(new Rect(0, 0, 4, 8), Paint);
        graphics.EndRenderTarget();
        // The 8 by 8 target is drawn at twice its size, so its painted left half covers 8 by 16
        // screen pixels and its untouched half lets the background through.
        graphics.DrawTexture(target, new Rect(16, 16, 16, 16));
        var screen = graphics.ReadScreenPixels();
        graphics.EndFrame();

        var readBack = target.ReadPixels();
        Assert.Equal(Paint, readBack.GetPixel(3, 7));
        Assert.Equal(Color.Clear, readBack.GetPixel(4, 0));
        Assert.Equal(Paint, ScreenPixels.At(screen, 64, 16, 16));
        Assert.Equal(Background, ScreenPixels.At(screen, 64, 24, 16));
        Assert.Equal(8 * 16, ScreenPixels.CountNot(screen, 64, Background, 0, 0, 64, 64));
    }

    [Fact]
    public void Texture_is_tinted_rotated_about_its_centre_and_uploaded_again_after_Apply()
    {
        // One backend serves the three frames, so the second frame can still show the pixels
        // uploaded for the first.
        var graphics = new HeadlessGraphicsBackend(64, 64);
        var texture = new Texture2D(2, 1, [255, 255, 255, 255, 0, 0, 0, 0]); // left texel white, right transparent
        var tint = new Color(255, 0, 0);

        var rotated = Frame(graphics, g => g.DrawTexture(texture, new Rect(0, 0, 2, 1), new Rect(16, 24, 32, 16), 90, tint));
        texture.SetPixels([0, 0, 0, 0, 0, 0, 255, 255]);
        // SetPixels changes the pixels held by the texture; until Apply the backend draws the
        // earlier upload, so the left half is still white.
        var stale = Frame(graphics, g => g.DrawTexture(texture, new Rect(0, 0, 64, 64)));
        texture.Apply();
        var fresh = Frame(graphics, g => g.DrawTexture(texture, new Rect(0, 0, 64, 64)));

        // Turned a quarter clockwise, the white left half lies on top.
        Assert.Equal(tint, ScreenPixels.At(rotated, 64, 32, 20));
        Assert.Equal(Background, ScreenPixels.At(rotated, 64, 32, 44));
        // The rectangle is centred on 32, 32 and once turned spans x 24 to 40 and y 16 to 48, so x
        // 20 now lies outside it.
        Assert.Equal(Background, ScreenPixels.At(rotated, 64, 20, 32));
        Assert.Equal(Color.White, ScreenPixels.At(stale, 64, 10, 10));
        Assert.Equal(Color.Blue, ScreenPixels.At(fresh, 64, 40, 10));
    }

    [Fact]
    public void Triangles_fill_in_either_winding_and_lines_cover_their_thickness()
    {
        var pixels = DrawOne(g =>
        {
            g.FillTriangle(new Vector2(0, 0), new Vector2(20, 0), new Vector2(0, 20), Paint);
            g.FillTriangle(new Vector2(64, 64), new Vector2(64, 44), new Vector2(44, 64), Paint);
            g.DrawLine(new Vector2(10, 40), new Vector2(30, 40), 4, Color.Green);
        });

        Assert.Equal(Paint, ScreenPixels.At(pixels, 64, 3, 3));
        Assert.Equal(Background, ScreenPixels.At(pixels, 64, 15, 15));
        Assert.Equal(Paint, ScreenPixels.At(pixels, 64, 60, 60));
        // The region stops at x 44, short of the second triangle, so it counts the line alone: 20
        // long and 4 thick, from y 38 to 42.
        Assert.Equal(20 * 4, ScreenPixels.CountNot(pixels, 64, Background, 0, 32, 44, 64));
    }

    [Fact]
    public void Outlines_lie_inside_their_shape()
    {
        var pixels = DrawOne(g =>
        {
            g.DrawRectangleLines(new Rect(2, 2, 20, 20), 2, Paint);
            g.DrawRoundedRectangleLines(new Rect(30, 30, 30, 30), 10, 2, Paint);
        });

        // A 20 by 20 square less its 16 by 16 inside leaves 144 pixels; the region runs 2 pixels
        // beyond the square, so a line spilling outward would raise the count.
        Assert.Equal(20 * 20 - 16 * 16, ScreenPixels.CountNot(pixels, 64, Background, 0, 0, 24, 24));
        Assert.Equal(Paint, ScreenPixels.At(pixels, 64, 30, 45));
        Assert.Equal(Background, ScreenPixels.At(pixels, 64, 45, 45));
        Assert.Equal(Background, ScreenPixels.At(pixels, 64, 31, 31));
    }

    [Fact]
    public void Frame_ending_with_an_unbalanced_clip_fails_loudly()
    {
        var graphics = new HeadlessGraphicsBackend(8, 8);
        graphics.BeginFrame(Background);
        graphics.PushClip(new Rect(0, 0, 4, 4));

        // EndFrame is where a PushClip without its PopClip comes to light.
        Assert.Throws<InvalidOperationException>(graphics.EndFrame);
    }

    private static byte[] DrawOne(Action<IGraphicsBackend> draw) => Frame(new HeadlessGraphicsBackend(64, 64), draw);

    private static byte[] Frame(IGraphicsBackend graphics, Action<IGraphicsBackend> draw)
    {
        graphics.BeginFrame(Background);
        draw(graphics);
        var pixels = graphics.ReadScreenPixels();
        graphics.EndFrame();
        return pixels;
    }
}
