/*
 * Draws demo objects and hand-made graphs off screen and checks single pixels whose colour follows
 * from the layout. The constructor adds the demo package and sets the content scale for the bed's
 * own 1920 × 1080, so one layout unit is one pixel until a test resizes the backend. Sample points
 * sit a few pixels inside or outside an edge, away from text and outlines. Most tests put objects
 * under GRoot, call Draw on the bed and read the returned bytes with PixelAt, y counted from the
 * top.
 */
using System.Numerics;
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Drawing;

public sealed class DrawingTests : IDisposable
{
    /// <summary>
    /// These must equal the fillColor of "bg" and "bgDown" in DemoPackage.Xml.
    /// </summary>
    private static readonly Color ButtonUp = Color.FromHex("#2060C0");
    private static readonly Color ButtonDown = Color.FromHex("#C02020");

    private readonly UiBed _bed = new(1920, 1080);

    public DrawingTests()
    {
        DemoPackage.Add(_bed);
        GRoot.inst.SetContentScaleFactor(1920, 1080);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Button_draws_its_state_page_and_its_title()
    {
        var button = UIPackage.CreateObject("Demo", "Button")!.asButton!;
        button.title = "OK";
        button.SetXY(100, 100);
        GRoot.inst.AddChild(button);

        var up = _bed.Draw();
        // A press without a release keeps the button on its "down" page while the second picture
        // is drawn.
        Stage.inst.HandlePointer(new Vector2(105, 105), TouchPhase.Began);
        var down = _bed.Draw();

        Assert.Equal(ButtonUp, _bed.PixelAt(up, 105, 105));
        Assert.Equal(ButtonDown, _bed.PixelAt(down, 105, 105));
        // Counts every pixel in the button's 200 × 80 area that is not the plain fill, so softened
        // glyph edges count too.
        var titlePixels = 0;
        for (var y = 100; y < 180; y++)
            for (var x = 100; x < 300; x++)
                if (_bed.PixelAt(up, x, y) != ButtonUp) titlePixels++;
        Assert.True(titlePixels > 20, $"only {titlePixels} title pixels");
        Assert.Equal(Color.Black, _bed.PixelAt(up, 305, 105));
    }

    [Fact]
    public void Disabled_button_shows_grey()
    {
        var button = UIPackage.CreateObject("Demo", "Button")!.asButton!;
        GRoot.inst.AddChild(button);

        button.enabled = false;
        var pixel = _bed.PixelAt(_bed.Draw(), 5, 5);

        // Equal red, green and blue mean grey, whatever the brightness. A disabled button also
        // lets the hit test find nothing.
        Assert.Equal(pixel.R, pixel.G);
        Assert.Equal(pixel.G, pixel.B);
        Assert.Null(Stage.inst.HitTest(new Vector2(5, 5)));
    }

    [Fact]
    public void Progress_bar_fills_to_its_value_and_titles_the_percent()
    {
        var bar = UIPackage.CreateObject("Demo", "Progress")!.asProgress!;
        GRoot.inst.AddChild(bar);

        // Half of max 1 makes the 400 wide bar 200 wide, so x = 50 is filled and x = 350 is not.
        bar.value = 0.5;
        var pixels = _bed.Draw();

        Assert.Equal(Color.Green, _bed.PixelAt(pixels, 50, 5));
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, 350, 5));
        Assert.Equal("50%", bar.GetChild("title")!.text);
    }

    [Fact]
    public void Progress_tween_moves_the_shown_value_to_the_target()
    {
        var bar = UIPackage.CreateObject("Demo", "Progress")!.asProgress!;
        bar.value = 0.2;

        bar.TweenValue(0.9, 0.25f);
        // The value reads as the target at once; only the shown bar and title travel there over
        // the frames.
        Assert.Equal(0.9, bar.value, 3);
        _bed.Frames(5);
        var midway = bar.GetChild("bar")!.width;
        _bed.Frames(20);

        // The bar goes from 0.2 × 400 = 80 to 0.9 × 400 = 360. Five of the tween's 15 frames must
        // leave it strictly between, and 25 in all finish it.
        Assert.InRange(midway, 81, 359);
        Assert.Equal(360, bar.GetChild("bar")!.width, 1);
        Assert.Equal("90%", bar.GetChild("title")!.text);
    }

    [Fact]
    public void Content_scale_halves_drawing_on_a_half_size_screen()
    {
        // Half the design size gives a scale of 0.5, so the square at 200 to 400 lands on pixels
        // 100 to 200.
        _bed.Backend.Resize(960, 540);
        var graph = new GGraph();
        graph.DrawRect(200, 200, 0, Color.Clear, Color.Red);
        graph.SetXY(200, 200);
        GRoot.inst.AddChild(graph);

        var pixels = _bed.Draw();

        Assert.Equal(Color.Red, _bed.PixelAt(pixels, 101, 101));
        Assert.Equal(Color.Red, _bed.PixelAt(pixels, 198, 198));
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, 202, 150));
    }

    [Fact]
    public void Graph_shapes_draw_fill_and_line()
    {
        var ellipse = new GGraph();
        ellipse.DrawEllipse(100, 100, 0, Color.Clear, Color.Blue);
        var framed = new GGraph();
        framed.DrawRoundRect(100, 100, 10, 4, Color.White, Color.Red);
        framed.SetXY(200, 0);
        GRoot.inst.AddChild(ellipse);
        GRoot.inst.AddChild(framed);

        var pixels = _bed.Draw();

        Assert.Equal(Color.Blue, _bed.PixelAt(pixels, 50, 50));
        // The corner of the ellipse's box lies outside the curve: (2, 2) is about 68 from the
        // centre and the radius is 50.
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, 2, 2));
        // y = 1 falls within the 4 pixel line along the top edge.
        Assert.Equal(Color.White, _bed.PixelAt(pixels, 250, 1));
        Assert.Equal(Color.Red, _bed.PixelAt(pixels, 250, 50));
    }

    [Fact]
    public void Capture_renders_one_object_alone_at_its_size()
    {
        var hint = UIPackage.CreateObject("Demo", "Hint")!.asCom!;
        hint.SetXY(500, 500);
        GRoot.inst.AddChild(hint);
        var cover = new GGraph();
        cover.DrawRect(1920, 1080, 0, Color.Clear, Color.Red);
        // Added last, the cover hides the hint on the stage, so a capture that took in the
        // siblings would come out red.
        GRoot.inst.AddChild(cover);

        var captured = CaptureCamera.Capture(_bed.Backend, hint);

        Assert.Equal((800, 400), (captured.Width, captured.Height));
        Assert.Equal(Color.FromHex("#F0F0F0"), captured.GetPixel(400, 250));
        // The capture starts at the hint's own corner, not at (500, 500). Its first pixel lies
        // outside the rounded corner and stays transparent, and (105, 305) is five pixels inside
        // okBtn.
        Assert.Equal(Color.Clear, captured.GetPixel(0, 0));
        Assert.Equal(ButtonUp, captured.GetPixel(105, 305));
    }
}
