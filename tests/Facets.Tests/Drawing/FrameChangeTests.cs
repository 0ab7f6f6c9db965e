using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Drawing;

/// <summary>Each frame draws the tree as it is now: a change between two frames shows in the second one's pixels.</summary>
public sealed class FrameChangeTests : IDisposable
{
    private readonly UiBed bed = new();
    private readonly GComponent panel = new();
    private readonly GGraph red = Box(Color.Red);
    private readonly GGraph blue = Box(Color.Blue);

    public FrameChangeTests()
    {
        panel.SetXY(100, 100);
        panel.SetSize(200, 100);
        red.SetXY(0, 0);
        blue.SetXY(100, 0);
        panel.AddChild(red);
        panel.AddChild(blue);
        GRoot.inst.AddChild(panel);
    }

    public void Dispose() => bed.Dispose();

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
        var first = bed.Draw();
        Assert.NotEqual(expected, bed.PixelAt(first, x, y));

        Apply(change);
        var second = bed.Draw();

        Assert.Equal(expected, bed.PixelAt(second, x, y));
    }

    [Fact]
    public void A_turned_translucent_grey_sibling_leaves_the_next_one_untouched()
    {
        blue.SetXY(50, 0);
        red.SetPivot(0.5f, 0.5f);
        red.rotation = 30;
        red.alpha = 0.5f;
        red.grayed = true;
        var after = Box(Color.Green);
        after.SetXY(150, 0);
        panel.AddChild(after);

        var pixels = bed.Draw();

        Assert.Equal(Color.Blue, bed.PixelAt(pixels, 160, 105));
        Assert.Equal(Color.Green, bed.PixelAt(pixels, 260, 110));
        Assert.Equal(Color.Green, bed.PixelAt(pixels, 295, 145));
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "move child": red.SetXY(250, 0); break;
            case "move parent": panel.SetXY(300, 100); break;
            case "hide child": red.visible = false; break;
            case "hide parent": panel.visible = false; break;
            case "reorder":
                red.SetXY(100, 0);
                panel.SetChildIndex(red, 1);
                break;
            case "resize child": red.SetSize(100, 100); break;
            case "alpha of parent": panel.alpha = 0.5f; break;
            case "rotate parent":
                // Half a turn about the panel's centre puts the red box at its bottom-right corner.
                panel.SetPivot(0.5f, 0.5f);
                panel.rotation = 180;
                break;
            case "scale parent": panel.SetScale(2, 1); break;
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
