/*
 * Tests the stage and the root without a window: scaling to the screen, event routing, hit testing
 * and clicks. Most tests put simple rectangles on the root and feed pointer phases straight to
 * Stage.inst, or tap through the bed, then look at what the handlers recorded. Stage and root are
 * reached through static instances, so each test has its own bed, which is disposed afterwards.
 */
using System.Numerics;
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.StageAndRoot;

public sealed class StageTests : IDisposable
{
    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(960, 540, 0.5f, 1920, 1080)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 1080, 2f / 3f, 1920, 1620)]
    public void Design_resolution_fits_the_screen(int screenWidth, int screenHeight, float factor, float rootWidth, float rootHeight)
    {
        // The factor is the smaller of the two screen-to-design ratios, and the root takes the
        // screen size divided by it. For 1280 by 1080 the ratios are 2/3 and 1, so the root is
        // 1920 wide and 1080 / (2/3) = 1620 high.
        Stage.inst.SetSize(screenWidth, screenHeight);
        GRoot.inst.SetContentScaleFactor(1920, 1080);

        Assert.Equal(factor, GRoot.contentScaleFactor, 3);
        Assert.Equal(rootWidth, GRoot.inst.width, 1);
        Assert.Equal(rootHeight, GRoot.inst.height, 1);
    }

    [Theory]
    [InlineData(800, 1280, 800f / 1440, 1440, 2304)]  // portrait: the portrait layout's width fits
    [InlineData(1000, 1200, 1200f / 1920, 1600, 1920)] // barely portrait: its height fits
    [InlineData(1600, 900, 1600f / 1920, 1920, 1080)]  // landscape keeps the landscape layout
    [InlineData(1000, 1000, 1000f / 1920, 1920, 1920)] // square counts as landscape, and meets portrait there
    public void A_portrait_screen_fits_the_portrait_layout(int screenWidth, int screenHeight, float factor, float rootWidth, float rootHeight)
    {
        Stage.inst.SetSize(screenWidth, screenHeight);
        // The last two arguments are the portrait design size. At 1000 by 1200 the ratios to it
        // are 0.694 and 0.625; the smaller wins, giving a root of 1600 by 1920.
        GRoot.inst.SetContentScaleFactor(1920, 1080, 1440, 1920);

        Assert.Equal(factor, GRoot.contentScaleFactor, 3);
        Assert.Equal(rootWidth, GRoot.inst.width, 1);
        Assert.Equal(rootHeight, GRoot.inst.height, 1);
    }

    [Fact]
    public void Resizing_the_screen_raises_size_changed_and_touches_map_to_root_coordinates()
    {
        GRoot.inst.SetContentScaleFactor(1920, 1080);
        var changes = 0;
        // Added after the scale factor is set, so only the resize below is counted.
        GRoot.inst.onSizeChanged.Add(() => changes++);

        _bed.Backend.Resize(1280, 1080);
        _bed.Draw();

        Assert.Equal(1, changes);
        // The factor is now 2/3, so screen point (640, 360) divided by it gives (960, 540).
        var local = GRoot.inst.GlobalToLocal(new Vector2(640, 360));
        Assert.Equal(960, local.X, 2);
        Assert.Equal(540, local.Y, 2);
    }

    [Fact]
    public void Capture_handlers_run_top_down_before_bubbling_up()
    {
        var order = new List<string>();
        var parent = new GComponent { name = "parent" };
        parent.SetSize(400, 400);
        var child = new GGraph { name = "child" };
        child.DrawRect(100, 100, 0, Color.Clear, Color.Red);
        parent.AddChild(child);
        GRoot.inst.AddChild(parent);
        // Handlers are added from the stage inwards, capture and bubble alike. The bubble handlers
        // must therefore run in the reverse of the order they were added, which shows that the
        // tree decides and not registration.
        Stage.inst.onTouchBegin.AddCapture(_ => order.Add("stage capture"));
        Stage.inst.onTouchBegin.Add(_ => order.Add("stage"));
        parent.onTouchBegin.AddCapture(_ => order.Add("parent capture"));
        parent.onTouchBegin.Add(_ => order.Add("parent"));
        child.onTouchBegin.AddCapture(_ => order.Add("child capture"));
        // The initiator is the object that was hit, here the child itself.
        child.onTouchBegin.Add(c => order.Add($"child from {((GObject)c.initiator!).name}"));

        Stage.inst.HandlePointer(new Vector2(50, 50), TouchPhase.Began);

        Assert.Equal(["stage capture", "parent capture", "child capture", "child from child", "parent", "stage"], order);
    }

    [Fact]
    public void Stage_capture_sees_touches_on_nothing_and_stopping_propagation_works()
    {
        var seen = new List<object?>();
        var child = new GGraph();
        child.DrawRect(100, 100, 0, Color.Clear, Color.Red);
        GRoot.inst.AddChild(child);
        // Capture at the stage runs before the child's own handler, so stopping propagation there
        // cannot hide the touch from this list.
        Stage.inst.onTouchBegin.AddCapture(c => seen.Add(c.initiator));
        child.onTouchBegin.Add(c => c.StopPropagation());
        var bubbled = false;
        Stage.inst.onTouchBegin.Add(() => bubbled = true);

        Stage.inst.HandlePointer(new Vector2(500, 500), TouchPhase.Began);
        // Ends the first touch, so that the next Began starts a new one.
        Stage.inst.HandlePointer(new Vector2(500, 500), TouchPhase.Ended);
        Stage.inst.HandlePointer(new Vector2(10, 10), TouchPhase.Began);

        // A touch on nothing has the stage itself as its initiator.
        Assert.Equal([Stage.inst, child], seen);
        Assert.True(bubbled);
    }

    [Fact]
    public void Untouchable_objects_let_touches_through_and_hidden_ones_too()
    {
        var button = new GGraph();
        button.DrawRect(100, 100, 0, Color.Clear, Color.Red);
        var clicks = 0;
        button.onClick.Add(() => clicks++);
        // This and the hidden graph are added after the button and cover it exactly, so either
        // would take the tap if hit testing counted it.
        var effect = new GGraph { touchable = false };
        effect.DrawRect(100, 100, 0, Color.Clear, Color.Blue);
        var hidden = new GGraph { visible = false };
        hidden.DrawRect(100, 100, 0, Color.Clear, Color.Blue);
        GRoot.inst.AddChild(button);
        GRoot.inst.AddChild(effect);
        GRoot.inst.AddChild(hidden);

        _bed.Tap(new Vector2(50, 50));

        Assert.Equal(1, clicks);
        Assert.True(Stage.isTouchOnUI);
        // The flag follows the pointer: (300, 300) is outside all three 100 px squares, so moving
        // there clears it.
        Stage.inst.HandlePointer(new Vector2(300, 300), TouchPhase.Moved);
        Assert.False(Stage.isTouchOnUI);
    }

    [Fact]
    public void Untouchable_component_hides_its_children_from_touches()
    {
        // The inner graph stays touchable itself; only its parent is switched off, and that must
        // be enough to make the hit test return null.
        var panel = new GComponent { touchable = false };
        panel.SetSize(200, 200);
        var inner = new GGraph();
        inner.DrawRect(100, 100, 0, Color.Clear, Color.Red);
        panel.AddChild(inner);
        GRoot.inst.AddChild(panel);

        Assert.Null(Stage.inst.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void Release_outside_the_pressed_object_is_no_click()
    {
        var button = new GGraph();
        button.DrawRect(100, 100, 0, Color.Clear, Color.Red);
        var clicks = 0;
        button.onClick.Add(() => clicks++);
        GRoot.inst.AddChild(button);

        Stage.inst.HandlePointer(new Vector2(50, 50), TouchPhase.Began);
        // The release is at x = 300, well off the 100 px wide button, so the press is not
        // completed as a click.
        Stage.inst.HandlePointer(new Vector2(300, 50), TouchPhase.Ended);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Rich_text_link_click_bubbles_its_data_to_the_parent()
    {
        DemoPackage.Add(_bed);
        var hint = UIPackage.CreateObject("Demo", "Hint")!.asCom!;
        GRoot.inst.AddChild(hint);
        var links = new List<object?>();
        hint.onClickLink.Add(c => links.Add(c.data));
        var content = hint.GetChild("content")!.asTextField!;
        // A point in the plain text ahead of the link; tapping it must add nothing to the list.
        var before = content.LocalToGlobal(new Vector2(2, 10));

        _bed.Tap(before);
        var font = FontManager.GetFont(null).nativeFont;
        // The link starts where the text before it ends, so the measured width of that text gives
        // its left edge. Five pixels more put the tap inside the link.
        var linkStart = font.MeasureText("Read ", 30).X;
        _bed.Tap(content.LocalToGlobal(new Vector2(linkStart + 5, 10)));

        // A single entry shows both that the link's data arrived and that the first tap raised no
        // event.
        Assert.Equal(["1"], links);
    }
}
