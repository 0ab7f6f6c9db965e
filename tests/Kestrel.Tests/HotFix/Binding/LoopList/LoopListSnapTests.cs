using System.Numerics;
using Engine;
using Engine.UI;
using Kestrel.HotFix.Binding;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class LoopListSnapTests
{
    private const float SnapSpeed = 145;

    [Fact]
    public void A_fast_fling_does_not_snap_and_once_slow_enough_the_nearest_row_glides_onto_the_centre()
    {
        using var bed = CentreSnappingList(out var finished, out var nearest);
        bed.Scroll.Velocity = new Vector2(0, 1000);

        var snapStarted = false;
        for (var frame = 0; frame < 600 && finished.Count == 0; frame++)
        {
            var before = MathF.Abs(bed.Scroll.Velocity.Y);
            bed.Frame();
            var after = MathF.Abs(bed.Scroll.Velocity.Y);
            if (before > SnapSpeed) Assert.NotEqual(0, after);
            else if (!snapStarted)
            {
                // The snap takes over from the glide at once.
                Assert.Equal(0, after);
                snapStarted = true;
            }
        }
        bed.Frames(30);

        var snapped = Assert.Single(finished);
        Assert.InRange(snapped, 5, 30);
        // The row's centre (40 high, 40 * index from the top) sits on the view port's centre line.
        Assert.Equal(40 * snapped - 80, bed.Scrolled, 0.1f);
        Assert.Equal(snapped, bed.List.CurSnapNearestItemIndex);
        Assert.Equal(snapped, nearest[^1]);
        Assert.All(nearest.Zip(nearest.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(Enumerable.Range(3, snapped - 2), nearest);
    }

    [Fact]
    public void A_fling_springing_back_from_beyond_the_end_snaps_only_once_inside_the_scroll_range()
    {
        using var bed = CentreSnappingList(out var finished, out _, count: 10);
        bed.Scrolled = 200 + 60;
        bed.Scroll.Velocity = new Vector2(0, 100);

        bed.Frame();
        Assert.NotEqual(0, bed.Scroll.Velocity.Y);
        bed.Frames(120);

        // The content has 400 - 200 to scroll; the last row that can reach the centre is row 7.
        Assert.Equal([7], finished);
        // Within the last 3 units the spring still pulls while the snap moves.
        Assert.Equal(200, bed.Scrolled, 3f);
    }

    // Target, whether the move is finished at once, and where it ends.
    [Theory]
    [InlineData(4, false, 4)]
    [InlineData(4, true, 4)]
    [InlineData(90, false, 2)]
    public void A_named_target_is_snapped_to_unless_it_is_not_shown(int target, bool immediately, int expected)
    {
        using var bed = CentreSnappingList(out var finished, out _);

        bed.List.SetSnapTargetItemIndex(target);
        if (immediately) bed.List.FinishSnapImmediately();
        else bed.Frames(120);

        Assert.Equal([expected], finished);
        Assert.Equal(40 * expected - 80, bed.Scrolled, 0.1f);
    }

    [Fact]
    public void Dragging_the_scroll_bar_past_a_long_press_holds_the_snap_until_the_release()
    {
        Scrollbar? bar = null;
        using var bed = CentreSnappingList(out var finished, out _, configure: list => bar = AddScrollBar(list));
        var listener = bar!.SceneObject.GetComponent<EventTriggerListener>()!;
        var window = bed.Engine.Window!;

        // The handle starts at the bar's top; taken there, pulled down and held past the long press.
        window.MovePointer(new Vector2(195, 5));
        window.SetMouseButton(0, true);
        bed.Frame();
        for (var y = 10; y <= 60; y += 5)
        {
            window.MovePointer(new Vector2(195, y));
            bed.Frame();
        }
        bed.Frames(40);
        Assert.True(listener.IsPress);
        var held = bed.Scrolled;
        Assert.True(held > 400, $"the bar scrolled the list to {held}");
        finished.Clear();
        bed.Frames(30);
        Assert.Empty(finished);
        Assert.Equal(held, bed.Scrolled);

        window.SetMouseButton(0, false);
        bed.Frames(120);

        Assert.False(listener.IsPress);
        var snapped = Assert.Single(finished);
        Assert.Equal(40 * snapped - 80, bed.Scrolled, 0.1f);
    }

    // A vertical bar 10 wide along the list's right edge, its handle filling its share of the bar.
    private static Scrollbar AddScrollBar(LoopListView list)
    {
        var track = new SceneObject("Bar").AddComponent<RectTransform>();
        track.SetParent(list.Transform, worldPositionStays: false);
        track.AnchorMin = new Vector2(1, 0);
        track.AnchorMax = Vector2.One;
        track.Pivot = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(10, 0);
        track.SceneObject.AddComponent<Image>();
        var handle = new SceneObject("Handle").AddComponent<RectTransform>();
        handle.SetParent(track, worldPositionStays: false);
        handle.SizeDelta = Vector2.Zero;
        handle.SceneObject.AddComponent<Image>();
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        list.SceneObject.GetComponent<ScrollRect>()!.VerticalScrollbar = bar;
        return bar;
    }

    // Rows of 40 in a view port of 200 whose centres snap onto its centre; at rest on row 2 when returned.
    private static ListBed CentreSnappingList(out List<int> finished, out List<int> nearest, int count = 100,
        Action<LoopListView>? configure = null)
    {
        var bed = new ListBed(snap: true, configure: list =>
        {
            list.ViewPortSnapPivot = new Vector2(0.5f, 0.5f);
            list.ItemSnapPivot = new Vector2(0.5f, 0.5f);
            configure?.Invoke(list);
        });
        bed.Init(count);
        bed.Frame();
        var finishedRows = finished = [];
        var nearestRows = nearest = [];
        Assert.Equal(2, bed.List.CurSnapNearestItemIndex);
        bed.List.mOnSnapItemFinished = (_, item) => finishedRows.Add(item.ItemIndex);
        bed.List.mOnSnapNearestChanged = (_, item) => nearestRows.Add(item.ItemIndex);
        return bed;
    }
}
