/*
 * Checks the two-way link between a scroll rect and its scrollbars: the content's position and
 * size set the bar's value and handle size, and a change of the bar's value moves the content.
 * AddBar creates a fake bar and assigns it to the scroll rect, which is what connects them; the
 * last test repeats the main path with the engine's own scrollbar. In the default bed the content
 * is 400 tall in a view of 100, so the range is 300, the handle size is 0.25 and value 1 means the
 * top.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollbarLinkTests : IDisposable
{
    private ScrollViewBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private ScrollRect Scroll => _bed.Scroll;

    [Fact]
    public void The_bar_follows_the_content_and_the_content_follows_the_bar()
    {
        var bar = AddBar("Bar", vertical: true);
        _bed.Engine.Frame();
        Assert.Equal((1f, 0.25f), (bar.Value, bar.Size));

        _bed.DragFrom(new Vector2(50, 80), new Vector2(50, 30));
        // The drag begins at 90, after the threshold, and ends at 30, so the content moved 60 and
        // the bar reads 0.8.
        Assert.Equal(1 - 60f / 300, bar.Value, 0.0001f);
        _bed.Release();

        // A glide left over from the release would move the content away from where the bar puts
        // it.
        Scroll.StopMovement();
        bar.Value = 0;
        Assert.Equal(300, _bed.Position.Y);
        // In this frame the scroll rect may write its position back to the bar; the round trip
        // must not shift the value.
        _bed.Engine.Frame();
        Assert.Equal(0, bar.Value);
    }

    [Fact]
    public void Content_pulled_past_an_edge_shrinks_the_handle_and_the_bar_clamping_its_value_does_not_pull_the_content_back()
    {
        var bar = AddBar("Bar", vertical: true);
        _bed.Engine.Frame();

        _bed.DragFrom(new Vector2(50, 20), new Vector2(50, 70));

        // The fake bar clamps to 1, the value it already has, and so calls no listener. A bar that
        // echoed the clamped value would push the content back to the edge.
        Assert.True(_bed.Position.Y < -10, $"the content was pulled back to {_bed.Position.Y}");
        Assert.True(bar.Size < 0.25f, $"handle size {bar.Size}");
        Assert.Equal(1, bar.Value);
    }

    [Fact]
    public void The_scroll_rect_listens_to_its_bars_only_while_enabled_and_only_to_the_bars_it_has()
    {
        var first = AddBar("First", vertical: true);
        Assert.Equal(1, first.ListenerCount);
        Scroll.Enabled = false;
        Assert.Equal(0, first.ListenerCount);
        Scroll.Enabled = true;

        var second = AddBar("Second", vertical: true);
        // Assigning a second bar must drop the listener on the first, or the replaced bar would go
        // on steering the content.
        Assert.Equal((0, 1), (first.ListenerCount, second.ListenerCount));
        first.Value = 0;
        Assert.Equal(0, _bed.Position.Y);
    }

    [Fact]
    public void An_auto_hiding_bar_shows_only_while_the_content_is_larger_than_the_viewport()
    {
        _bed.Content.SizeDelta = new Vector2(100, 60);
        var hiding = AddBar("Vertical", vertical: true);
        // This bar keeps the default visibility. The content is exactly as wide as the view, so
        // there is nothing to scroll sideways, and yet the bar stays active.
        var permanent = AddBar("Horizontal", vertical: false);
        Scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        _bed.Engine.Frame();
        Assert.Equal((false, true), (hiding.SceneObject.ActiveSelf, permanent.SceneObject.ActiveSelf));

        _bed.Content.SizeDelta = new Vector2(100, 400);
        _bed.Engine.Frame();
        Assert.True(hiding.SceneObject.ActiveSelf);
        Assert.Equal(0.25f, hiding.Size);
    }

    [Fact]
    public void An_expanding_bar_takes_its_room_from_the_viewport_only_while_it_shows()
    {
        _bed.Content.SizeDelta = new Vector2(100, 60);
        var bar = AddBar("Vertical", vertical: true);
        var barRect = (RectTransform)bar.Transform;
        // Places the bar along the view's right edge at full height, 10 wide.
        barRect.AnchorMin = new Vector2(1, 0);
        barRect.AnchorMax = Vector2.One;
        barRect.Pivot = new Vector2(1, 0.5f);
        barRect.SizeDelta = new Vector2(10, 0);
        Scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
        Scroll.VerticalScrollbarSpacing = 2;
        _bed.Engine.Frame();
        Assert.Equal((false, 100f), (bar.SceneObject.ActiveSelf, _bed.Viewport.Rect.Width));

        _bed.Content.SizeDelta = new Vector2(100, 400);
        _bed.Engine.Frame();
        // The viewport gives up the bar's width and the spacing, 100 - 10 - 2 = 88, and keeps its
        // height because only a vertical bar shows.
        Assert.Equal((true, 88f, 100f), (bar.SceneObject.ActiveSelf, _bed.Viewport.Rect.Width, _bed.Viewport.Rect.Height));

        // Back to content that fits, to prove that the room is returned and not just taken once.
        _bed.Content.SizeDelta = new Vector2(100, 80);
        _bed.Engine.Frame();
        Assert.Equal((false, 100f), (bar.SceneObject.ActiveSelf, _bed.Viewport.Rect.Width));
    }

    [Fact]
    public void The_engine_scrollbar_drives_and_follows_the_content()
    {
        var bar = UiBed.Add<Scrollbar>(Scroll, "Bar", 90, 0, 10, 100);
        // The value has to grow upwards to match the scroll rect, where 1 is the top.
        bar.Direction = ScrollbarDirection.BottomToTop;
        bar.HandleRect = UiBed.Add<RectTransform>(bar, "Handle", 0, 0, 10, 10);
        Scroll.VerticalScrollbar = bar;
        _bed.Engine.Frame();
        Assert.Equal((1f, 0.25f), (bar.Value, bar.Size));

        // The pointer stays at x = 50, clear of the bar at 90 to 100, so the drag lands on the
        // content.
        _bed.DragFrom(new Vector2(50, 80), new Vector2(50, 30));
        Assert.Equal(1 - 60f / 300, bar.Value, 0.0001f);
        _bed.Release();

        Scroll.StopMovement();
        bar.Value = 0;
        Assert.Equal(300, _bed.Position.Y);
    }

    private FakeScrollbar AddBar(string name, bool vertical)
    {
        var bar = UiBed.Add<FakeScrollbar>(Scroll, name, 0, 0, 10, 10);
        // The property's setter hooks up the listener, so a bar is live as soon as this returns,
        // without waiting for a frame.
        if (vertical) Scroll.VerticalScrollbar = bar;
        else Scroll.HorizontalScrollbar = bar;
        return bar;
    }
}
