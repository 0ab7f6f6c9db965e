/*
 * Draws images on a 200 by 100 canvas and reads single pixels back to check slicing, filling,
 * texture parts and clipping. Textures are made in memory by Solid and SetPixel, in plain colours,
 * so a pixel's colour tells which part of the texture was drawn there. Places where nothing should
 * be drawn are compared with the bed's background colour.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly UiBed _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        // A 6x6 sprite: 2-pixel red border, a green centre.
        var texture = Solid(6, 6, Color.Red);
        for (var y = 2; y < 4; y++)
            for (var x = 2; x < 4; x++) SetPixel(texture, x, y, Color.Green);
        var image = UiBed.AddImage(_ui.NewCanvas("c"), "sliced", 0, 0, 200, 100, Color.White);
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 6, 6), new Vector4(2, 2, 2, 2));
        image.Type = ImageType.Sliced;

        var pixels = _ui.Draw();

        Assert.Equal(Color.Red, _ui.PixelAt(pixels, 1, 1));
        Assert.Equal(Color.Red, _ui.PixelAt(pixels, 198, 98));
        // This tells slicing from plain stretching: the border stays 2 pixels wide, so (3, 3) is
        // already green. Stretched to 200 by 100, the red border would be over 30 pixels wide.
        Assert.Equal(Color.Green, _ui.PixelAt(pixels, 3, 3));
        Assert.Equal(Color.Green, _ui.PixelAt(pixels, 100, 50));
        Assert.Equal(Color.Red, _ui.PixelAt(pixels, 100, 1));

        // Without its centre only the border is drawn, and the background shows in the middle.
        image.FillCenter = false;
        Assert.Equal(UiBed.Background, _ui.PixelAt(_ui.Draw(), 100, 50));
    }

    /// <summary>
    /// With 0.4 filled, 80 of the 200 columns or 40 of the 100 rows are drawn. Each shown point is
    /// well inside that part, and the hidden one is near the opposite side.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 20, 50, 180, 50)]
    [InlineData(FillMethod.Horizontal, 1, 180, 50, 20, 50)]
    [InlineData(FillMethod.Vertical, 0, 100, 90, 100, 10)]
    [InlineData(FillMethod.Vertical, 1, 100, 10, 100, 90)]
    public void A_filled_image_shows_its_part_from_the_origin_side(FillMethod method, int origin, int shownX, int shownY, int hiddenX, int hiddenY)
    {
        var image = UiBed.AddImage(_ui.NewCanvas("c"), "bar", 0, 0, 200, 100, Color.White);
        image.Texture = Solid(4, 4, Color.Yellow);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.4f;

        var pixels = _ui.Draw();

        Assert.Equal(Color.Yellow, _ui.PixelAt(pixels, shownX, shownY));
        Assert.Equal(UiBed.Background, _ui.PixelAt(pixels, hiddenX, hiddenY));
    }

    [Fact]
    public void A_raw_image_draws_the_chosen_part_of_its_texture_tinted()
    {
        var texture = Solid(2, 1, Color.Red);
        SetPixel(texture, 1, 0, Color.White);
        var raw = UiBed.Add<RawImage>(_ui.NewCanvas("c"), "raw", 0, 0, 200, 100);
        raw.Texture = texture;
        // The right half of the texture is the white pixel, and white times blue is blue. Had the
        // red pixel been sampled anywhere, red times blue would give black there.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        raw.Color = Color.Blue;

        var pixels = _ui.Draw();

        Assert.Equal(Color.Blue, _ui.PixelAt(pixels, 10, 50));
        Assert.Equal(Color.Blue, _ui.PixelAt(pixels, 190, 50));
    }

    [Fact]
    public void A_rect_mask_clips_what_is_below_it()
    {
        var mask = UiBed.Add<RectMask2D>(_ui.NewCanvas("c"), "mask", 50, 0, 100, 100);
        // The position is relative to the mask at 50, so the image spans the whole width, 0 to
        // 200, and only 50 to 150 may show.
        UiBed.AddImage(mask, "wide", -50, 0, 200, 100, Color.Green);
        var pixels = _ui.Draw();
        Assert.Equal(UiBed.Background, _ui.PixelAt(pixels, 25, 50));
        Assert.Equal(Color.Green, _ui.PixelAt(pixels, 75, 50));
        Assert.Equal(UiBed.Background, _ui.PixelAt(pixels, 175, 50));
    }

    [Fact]
    public void A_sprite_must_lie_inside_its_texture_with_its_border()
    {
        var texture = Solid(4, 4, Color.Red);
        // The rectangle would end at x 2 + 4 = 6 in a texture 4 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(2, 0, 4, 4)));
        // The rectangle fits here, but its left and right borders, 3 and 2, add up to more than
        // its width of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector4(3, 0, 2, 0)));
    }

    private static Texture2D Solid(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) SetPixel(texture, x, y, color);
        return texture;
    }

    /// <summary>
    /// Rewrites the whole texture for one pixel, which is fine only for the tiny ones used here.
    /// Pixels are four bytes each, row by row: (3, 2) in a texture 6 wide starts at (2 * 6 + 3) * 4
    /// = 60.
    /// </summary>
    private static void SetPixel(Texture2D texture, int x, int y, Color color)
    {
        var pixels = texture.GetPixels();
        var i = (y * texture.Width + x) * 4;
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (color.R, color.G, color.B, color.A);
        texture.SetPixels(pixels);
        texture.Apply();
    }
}
