/*
 * Draws a panel with a red and a blue box, changes one thing, draws again and compares a pixel of
 * the second picture. The constructor builds the same starting layout for each case, Changes lists
 * what to alter and where to look, and Apply turns the change's name into calls on the objects. A
 * further test checks that one sibling's rotation, alpha and grey do not carry over to those drawn
 * after it.
 */
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Drawing;

/// <summary>Each frame draws the tree as it is now: a change between two frames shows in the second one's pixels.</summary>
public sealed class FrameChangeTests : IDisposable
{
    private readonly UiBed _bed = new();
    private readonly GComponent _panel = new();
    private readonly GGraph _red = Box(Color.Red);
    private readonly GGraph _blue = Box(Color.Blue);

    /// <summary>
    /// On screen the panel covers x 100 to 300 and y 100 to 200, red starts at x 100 to 150 and
    /// blue at x 200 to 250, both at y 100 to 150.
    /// </summary>
    public FrameChangeTests()
    {
        _panel.SetXY(100, 100);
        _panel.SetSize(200, 100);
        _red.SetXY(0, 0);
        _blue.SetXY(100, 0);
        _panel.AddChild(_red);
        _panel.AddChild(_blue);
        GRoot.inst.AddChild(_panel);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Each name needs a case in Apply. For "scale parent", blue's x range of 100 to 150 in the
    /// panel doubles to 200 to 300, which is 300 to 400 on screen and holds 390. Half alpha turns
    /// red's 255 into 127 over black.
    /// </summary>
    public static TheoryData<string, int, int, Color> Changes => new()
    {
        // change, screen point, colour expected there in the second frame
        { "move child", 360, 120, Color.Red },
        { "move parent", 420, 120, Color.Blue },
        { "hide child", 120, 120, Color.Black },
        { "hide parent", 220, 120, Color.Black },
        { "reorder", 220, 120, Color.Red },
        { "resize child", 170, 170, Color.Red },
        { "alpha of parent", 120, 120, new Color(127, 0, 0, 255) },
        { "rotate parent", 270, 170, Color.Red },
        { "scale parent", 390, 120, Color.Blue },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame(string change, int x, int y, Color expected)
    {
        var first = _bed.Draw();
        // Guards the case itself: a point that already had the expected colour would prove
        // nothing.
        Assert.NotEqual(expected, _bed.PixelAt(first, x, y));

        Apply(change);
        var second = _bed.Draw();

        Assert.Equal(expected, _bed.PixelAt(second, x, y));
    }

    [Fact]
    public void A_turned_translucent_grey_sibling_leaves_the_next_one_untouched()
    {
        _blue.SetXY(50, 0);
        _red.SetPivot(0.5f, 0.5f);
        _red.rotation = 30;
        _red.alpha = 0.5f;
        _red.grayed = true;
        var after = Box(Color.Green);
        after.SetXY(150, 0);
        _panel.AddChild(after);

        var pixels = _bed.Draw();

        // Turned by 30 degrees about (125, 125), the red box reaches x ≈ 159, so this point just
        // clears it and must be pure blue.
        Assert.Equal(Color.Blue, _bed.PixelAt(pixels, 160, 105));
        Assert.Equal(Color.Green, _bed.PixelAt(pixels, 260, 110));
        // A point near green's far corner would miss the box if the turn had leaked into it.
        Assert.Equal(Color.Green, _bed.PixelAt(pixels, 295, 145));
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "move child": _red.SetXY(250, 0); break;
            case "move parent": _panel.SetXY(300, 100); break;
            case "hide child": _red.visible = false; break;
            case "hide parent": _panel.visible = false; break;
            case "reorder":
                // Red is moved exactly onto blue, so only the new child order, with red drawn
                // last, decides the colour.
                _red.SetXY(100, 0);
                _panel.SetChildIndex(_red, 1);
                break;
            case "resize child": _red.SetSize(100, 100); break;
            case "alpha of parent": _panel.alpha = 0.5f; break;
            case "rotate parent":
                // Half a turn about the panel's centre puts the red box at its bottom-right corner.
                _panel.SetPivot(0.5f, 0.5f);
                _panel.rotation = 180;
                break;
            case "scale parent": _panel.SetScale(2, 1); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    private static GGraph Box(Color color)
    {
        var box = new GGraph();
        box.DrawRect(50, 50, 0, Color.Clear, color);
        return box;
    }
}
