/*
 * Checks which scroll pane a turn of the mouse wheel moves, and how far. Wheel sends the notches
 * through the window and runs a frame, after which the tests compare posY with multiples of
 * ScrollPane.WheelStep. Pane and Filler build scrollable components whose content is taller than
 * their view, since a pane without overflow has nowhere to scroll.
 */
using System.Numerics;
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.StageAndRoot;

public sealed class WheelScrollTests : IDisposable
{
    private readonly UiBed _bed = new(windowed: true);

    public WheelScrollTests() => DemoPackage.Add(_bed);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_wheel_scrolls_the_pane_under_the_pointer_only()
    {
        var left = Pane(0, 0);
        var right = Pane(400, 0);

        // The point is inside the right pane, which spans x 400 to 700. Negative notches scroll
        // down and raise posY; the positive one further on takes a step back.
        Wheel(new Vector2(500, 100), new Vector2(0, -2));

        Assert.Equal(0, left.scrollPane!.posY);
        Assert.Equal(2 * ScrollPane.WheelStep, right.scrollPane!.posY);

        Wheel(new Vector2(500, 100), new Vector2(0, 1));

        Assert.Equal(ScrollPane.WheelStep, right.scrollPane.posY);
    }

    [Fact]
    public void A_pane_at_its_limit_hands_the_wheel_to_the_pane_around_it()
    {
        var outer = Pane(0, 0);
        var inner = new GComponent();
        inner.SetSize(200, 100);
        inner.EnableScrolling();
        inner.AddChild(Filler(200, 140));
        outer.AddChild(inner);

        Wheel(new Vector2(50, 50), new Vector2(0, -1));
        // The inner pane uses up the whole first notch, even though it stops at its limit; nothing
        // left over goes to the outer pane.
        Assert.Equal(0, outer.scrollPane!.posY);

        // The inner content is 40 pixels taller than its view: the first notch reached its end.
        Assert.Equal(40, inner.scrollPane!.posY);
        // The inner pane can no longer move, so the same notch now scrolls the outer one by a full
        // step.
        Wheel(new Vector2(50, 50), new Vector2(0, -1));
        Assert.Equal(40, inner.scrollPane.posY);
        Assert.Equal(ScrollPane.WheelStep, outer.scrollPane.posY);
    }

    [Fact]
    public void The_wheel_over_a_list_item_scrolls_the_list()
    {
        // The list takes its items from the Demo package, which the constructor has already
        // registered.
        _bed.Write("Facets/Listed.xml", """
            <package name="Listed">
              <component name="Panel" width="300" height="200">
                <list name="list" width="300" height="200" defaultItem="ui://Demo/Item"/>
              </component>
            </package>
            """);
        UIPackage.AddPackage("Facets/Listed");
        var panel = UIPackage.CreateObject("Listed", "Panel")!.asCom!;
        var list = panel.GetChild("list")!.asList!;
        // The items have to overflow the 200 px view by at least one wheel step, or posY would
        // stop short of the expected value.
        list.numItems = 20;
        GRoot.inst.AddChild(panel);

        Wheel(new Vector2(20, 20), new Vector2(0, -1));

        Assert.Equal(ScrollPane.WheelStep, list.scrollPane!.posY);
    }

    /// <summary>
    /// The pointer is moved first, because its position selects the pane; the frame then delivers
    /// the wheel input.
    /// </summary>
    private void Wheel(Vector2 topDownPoint, Vector2 notches)
    {
        var window = _bed.Window!;
        window.MovePointer(topDownPoint);
        window.ScrollWheel(notches);
        _bed.Frame();
    }

    private static GComponent Pane(float x, float y)
    {
        var pane = new GComponent();
        pane.SetXY(x, y);
        pane.SetSize(300, 200);
        pane.EnableScrolling();
        // Content of 1000 px in a 200 px view leaves 800 px to scroll, and gives the pointer an
        // object to hit.
        pane.AddChild(Filler(300, 1000));
        GRoot.inst.AddChild(pane);
        return pane;
    }

    private static GGraph Filler(float width, float height)
    {
        var filler = new GGraph();
        filler.DrawRect(width, height, 0, Color.Clear, Color.Gray);
        return filler;
    }
}
