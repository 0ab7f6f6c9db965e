/*
 * Checks how a scrollbar places its handle and how dragging, pressing the track and arrow keys
 * change its value. The constructor builds one vertical bar for all tests, and its listener
 * collects each reported value. HandleInTrack reads the handle's rectangle back so that a test can
 * compare the value with what is laid out.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollbarTests : IDisposable
{
    private readonly ControlBed _bed = new();
    private readonly List<float> _changes = [];
    private readonly Scrollbar _bar;

    public ScrollbarTests()
    {
        // A vertical track 100 high at x 150..170; the handle is a fifth of it.
        _bar = _bed.Add<Scrollbar>("bar", 150, 0, 20, 100);
        var handle = UiBed.AddImage(_bar, "handle", 0, 0, 0, 0, Color.Blue).RectTransform;
        handle.Pivot = new Vector2(0.5f, 0.5f);
        // With no size of its own, the handle is exactly as large as the span between its anchors,
        // which the scrollbar sets.
        handle.SizeDelta = Vector2.Zero;
        _bar.HandleRect = handle;
        _bar.Direction = ScrollbarDirection.BottomToTop;
        _bar.Size = 0.2f;
        _bar.OnValueChanged.AddListener(_changes.Add);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_handle_spans_its_size_at_its_value_and_follows_a_drag_from_where_it_was_taken()
    {
        Assert.Equal(new Rect(0, 0, 20, 20), HandleInTrack());

        // Taken 5 pixels above its middle (10), moved up 40 of the 80 pixels it can travel.
        _bed.Press(160, 15);
        _bed.MoveTo(160, 35);
        _bed.MoveTo(160, 55);
        _bed.Release();
        Assert.Equal(0.5f, _bar.Value, 3);
        Assert.Equal(new Rect(0, 40, 20, 20), HandleInTrack());

        _bed.Press(160, 55);
        // The grip is again 5 above the middle, so the pointer asks for a middle at 94. The handle
        // can go no higher than 90, and the value stops at 1.
        _bed.MoveTo(160, 99);
        _bed.Release();
        Assert.Equal(1, _bar.Value);
        Assert.Equal(1, _changes[^1]);
    }

    [Fact]
    public void Steps_snap_the_value_and_a_press_on_the_track_moves_a_page_toward_it()
    {
        // Five steps give the values 0, 0.25, 0.5, 0.75 and 1, so 0.3 snaps to 0.25.
        _bar.NumberOfSteps = 5;
        _bar.Value = 0.3f;
        Assert.Equal(0.25f, _bar.Value);

        // The handle spans 20 to 40 here. A press at 90 does not jump there but moves one page up,
        // to 0.5; the press at 5 then goes one page back.
        _bed.Click(160, 90);
        Assert.Equal(0.5f, _bar.Value);
        _bed.Click(160, 5);
        Assert.Equal(0.25f, _bar.Value);

        // With 0 now at the top, the up arrow lowers the value.
        _bar.Direction = ScrollbarDirection.TopToBottom;
        _bed.Keys(KeyCode.UpArrow);
        Assert.Equal(0, _bar.Value);
        Assert.Equal([0.25f, 0.5f, 0.25f, 0f], _changes);
    }

    private Rect HandleInTrack()
    {
        var handle = _bar.HandleRect!;
        var position = handle.LocalPosition;
        // Rounded: the anchors are fractions, so the corners come out a float's width off.
        return new Rect(MathF.Round(handle.Rect.X + position.X), MathF.Round(handle.Rect.Y + position.Y), MathF.Round(handle.Rect.Width), MathF.Round(handle.Rect.Height));
    }
}
