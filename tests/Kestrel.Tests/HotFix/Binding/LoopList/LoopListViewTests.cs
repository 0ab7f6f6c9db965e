/*
 * Checks how the list chooses, places and reuses its rows when it is scrolled, moved, resized,
 * refreshed or given another count. A test builds a ListBed, starts it with Init, changes
 * something through the list or the bed, and compares the shown indexes and their depths with sums
 * worked out by hand. Unless a test changes it, rows are 40 long in a view port of 200, and depth
 * is measured from the view port's start edge, so a row before that edge has a negative depth.
 */
using Engine.UI;
using Kestrel.HotFix.Binding;
using Testing;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class LoopListViewTests
{
    public static TheoryData<ListItemArrangeType> Arrangements =>
        [ListItemArrangeType.TopToBottom, ListItemArrangeType.BottomToTop, ListItemArrangeType.LeftToRight, ListItemArrangeType.RightToLeft];

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void Shown_items_reach_the_creation_distances_and_go_past_the_recycle_distances(ListItemArrangeType arrange)
    {
        using var bed = new ListBed(arrange);
        bed.Init(1000);

        // Rows of 40 are added while the last one ends less than 200 past the view port's end edge.
        Assert.Equal(Enumerable.Range(0, 10), bed.Shown);
        Assert.All(bed.Shown, i => Assert.Equal(40 * i, bed.DepthOf(i)));
        // Rows not measured yet count with the default size of 20.
        Assert.Equal(10 * 40 + 990 * 20, bed.Content.Rect.Size[bed.Axis]);

        // Scrolls half a row per frame, so rows are released at the start and added at the end bit
        // by bit, as in real scrolling, and not by one jump.
        for (var scrolled = 20; scrolled <= 1000; scrolled += 20)
        {
            bed.Scrolled = scrolled;
            bed.Frame();
        }

        // Rows ending more than 300 before the start edge are gone; rows reach 200 past the end edge.
        Assert.Equal(Enumerable.Range(17, 18), bed.Shown);
        // The view port now spans 1000 to 1200. Row 16 ends at 680, 320 before the start, and is
        // gone; row 17 ends at 720 and stays. Row 34 ends at 1400, just 200 past the end, so no
        // row 35 is added.
        Assert.Equal(0, bed.DepthOf(25));
        // Rows 0 to 34 have been shown by now, yet at most two objects exist beyond the 18 in use:
        // released rows are reused for new indexes.
        Assert.InRange(bed.LiveItems, 18, 20);
    }

    [Fact]
    public void A_null_item_ends_the_list_where_the_count_goes_further()
    {
        using var bed = new ListBed { LastItem = 4 };
        bed.Init(100);
        bed.Frames(5);

        Assert.Equal([0, 1, 2, 3, 4], bed.Shown);
        // The end is known now: the callback is not asked again for it.
        Assert.Single(bed.Asked, 5);
    }

    [Fact]
    public void A_negative_count_is_an_unbounded_list_without_scroll_bar_support_that_asks_for_negative_indexes()
    {
        using var bed = new ListBed();
        // Lets the content scroll to before item 0 without the scroll rect pulling it back.
        bed.Scroll.MovementType = MovementType.Unrestricted;
        bed.Init(-1);
        // Without an end there is no total length a scroll bar could show a share of.
        Assert.False(bed.List.SupportScrollBar);
        // Moving to item 0 fills the view port's size before it as well.
        Assert.Equal(Enumerable.Range(-5, 15), bed.Shown);
        // Row -5 starts at -200, a view port's size before item 0, and row 9 ends at 400, 200 past
        // the end edge.
        Assert.Equal(0, bed.DepthOf(0));

        bed.Scrolled -= 100;
        bed.Frame();

        // Everything moved 100 towards the end. Row -7 starts at -180, short of the 200 wanted
        // before the start edge, so row -8 was added at -220. Row 9 ends at 500, which is 300 past
        // the end edge, and is still kept.
        Assert.Equal(Enumerable.Range(-8, 18), bed.Shown);
        Assert.All(bed.Shown, i => Assert.Equal(100 + 40 * i, bed.DepthOf(i)));
        // The content is a window over the shown items only, the first at its start.
        Assert.Equal(18 * 40, bed.Content.Rect.Height);
        Assert.Equal(0, bed.List.GetShownItemByItemIndex(-8)!.TopY);
    }

    [Fact]
    public void An_item_released_and_needed_again_in_the_same_frame_stays_active_and_gets_a_new_id()
    {
        using var bed = new ListBed();
        bed.Init(100);
        var before = bed.Shown.Select(i => bed.List.GetShownItemByItemIndex(i)!).ToArray();
        var lastId = before.Max(item => item.ItemId);

        bed.List.RefreshAllShownItem();

        var after = bed.Shown.Select(i => bed.List.GetShownItemByItemIndex(i)!).ToArray();
        // Compared as sets, because a row may come back with the object another row had before.
        Assert.Equal(before.ToHashSet(), after.ToHashSet());
        // An object switched off and on again within the refresh would run its disable callbacks
        // for nothing; the count shows that it was not.
        Assert.All(after, item => Assert.Equal(0, item.GetComponent<DisableCounter>()!.Disabled));
        // The id belongs to one use of an object, not to the object, so code that kept an old id
        // can tell that the item has been handed out anew.
        Assert.True(after.Min(item => item.ItemId) > lastId);
        Assert.Equal(10, bed.LiveItems);
    }

    // Item index asked for, offset, and where it ends up: the item shown first, the depth of the asked (or last) item.
    public static TheoryData<ListItemArrangeType, int, float, int, float> Moves()
    {
        var data = new TheoryData<ListItemArrangeType, int, float, int, float>();
        foreach (var arrange in Arrangements)
        {
            data.Add(arrange, 10, 0, 10, 0);
            data.Add(arrange, 10, 50, 10, 50);
            // The offset is at most the view port's size.
            data.Add(arrange, 10, 500, 10, 200);
            // Beyond the count the last item is taken; it ends at the view port's end, with no gap after it.
            data.Add(arrange, 1000, 0, 49, 160);
            // Near the start the first item stays at the start edge.
            data.Add(arrange, 1, 100, 1, 40);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovePanelToItemIndex_places_the_item_at_the_offset_as_far_as_the_ends_allow(ListItemArrangeType arrange, int index, float offset,
        int expectedItem, float expectedDepth)
    {
        using var bed = new ListBed(arrange);
        bed.Init(50);
        bed.Frame();

        bed.List.MovePanelToItemIndex(index, offset);
        // The place has to hold after the list and the scroll rect have had a frame to move the
        // content again.
        bed.Frame();

        // With index 1 and offset 100, row 0 would start at 60 and leave a gap, so row 1 ends up
        // at 40. Index 1000 gives row 49 at 200 - 40 = 160.
        Assert.Equal(expectedDepth, bed.DepthOf(expectedItem), 3);
        Assert.All(bed.Shown, i => Assert.Equal(expectedDepth + 40 * (i - expectedItem), bed.DepthOf(i), 3));
        Assert.Contains(expectedItem, bed.Shown);
    }

    [Fact]
    public void MovePanelToItemIndex_ignores_a_negative_index()
    {
        using var bed = new ListBed();
        bed.Init(50);
        bed.List.MovePanelToItemIndex(20, 0);

        // The call must leave the earlier move as it was, not jump to the start.
        bed.List.MovePanelToItemIndex(-1, 0);

        Assert.Equal(0, bed.DepthOf(20));
    }

    [Fact]
    public void Count_changes_keep_the_view_move_back_to_the_new_end_or_empty_the_list()
    {
        using var bed = new ListBed();
        bed.Init(100);
        bed.List.MovePanelToItemIndex(40, 0);

        bed.List.SetListItemCount(200, resetPos: false);
        Assert.Equal(0, bed.DepthOf(40));

        bed.List.SetListItemCount(30, resetPos: false);
        Assert.Equal(29, bed.Shown[^1]);
        // 30 rows are 1200 long, so row 40 is gone and the view moves back until the last row ends
        // on the view port's end edge, at depth 160.
        Assert.Equal(ListBed.View - 40, bed.DepthOf(29));

        bed.List.SetListItemCount(0, resetPos: false);
        bed.Frame();
        Assert.Empty(bed.Shown);
        Assert.Equal(0, bed.Content.Rect.Height);
    }

    [Fact]
    public void A_size_change_moves_the_items_after_it_and_grows_the_content()
    {
        using var bed = new ListBed();
        bed.Init(10);
        var height = bed.Content.Rect.Height;

        bed.List.GetShownItemByItemIndex(2)!.CachedRectTransform.SizeDelta = new System.Numerics.Vector2(100, 70);
        // Resizing the rect does not move the other rows by itself; the list has to be told which
        // item changed.
        bed.List.OnItemSizeChanged(2);

        // Rows 0 to 2 now take 40 + 40 + 70 = 150, so row 3 starts 30 later than before.
        Assert.Equal(3 * 40 + 30, bed.DepthOf(3));
        Assert.Equal(height + 30, bed.Content.Rect.Height);
    }

    [Fact]
    public void Set_up_mistakes_are_logged_and_the_list_goes_on()
    {
        // Created before the bed, so that errors logged while the list is set up are recorded too.
        using var log = new LogRecorder();
        using var bed = new ListBed(configure: list =>
        {
            // The first added entry has no template; the second repeats the bed's own template and
            // so its name, "Row".
            list.ItemTemplateDataList.Add(new ItemTemplateConfData());
            list.ItemTemplateDataList.Add(new ItemTemplateConfData { mItemTemplate = list.ItemTemplateDataList[0].mItemTemplate });
        });
        var param = LoopListViewInitParam.CopyDefaultInitParam();
        // Below the creation distance, so rows lying between the two distances would be released
        // and created again in turn.
        param.mDistanceForRecycle0 = 100;
        bed.Init(20, param);

        Assert.Contains(log.Errors, e => e.EndsWith("A item template is null ", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.EndsWith("A item template with name Row has existed!", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.EndsWith("mDistanceForRecycle0 should be bigger than mDistanceForNew0", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(0, 10), bed.Shown);
    }

    [Fact]
    public void A_changed_template_rebuilds_its_pool_and_the_shown_items_from_the_first_one_in_place()
    {
        using var bed = new ListBed();
        bed.Init(100);
        bed.List.MovePanelToItemIndex(20, 30);
        var old = bed.List.GetShownItemByItemIndex(20)!;
        // The first shown row, not row 20, is the fixed point of the rebuild. Row 20 itself moves
        // on by 20 for each row between the two.
        var first = bed.Shown[0];
        var depth = bed.DepthOf(first);

        bed.Template.SizeDelta = new System.Numerics.Vector2(100, 60);
        // The bed sizes its rows from SizeOf, so this has to change along with the template.
        bed.SizeOf = _ => 60;
        bed.List.OnItemTemplateChanged("Row");
        bed.Frame();

        // Objects made from the old template are destroyed, since reusing them would bring back
        // its old look.
        Assert.True(old.IsDestroyed);
        Assert.Equal(depth, bed.DepthOf(first));
        Assert.All(bed.Shown, i => Assert.Equal(depth + 60 * (i - first), bed.DepthOf(i)));
    }

    [Fact]
    public void Refreshing_a_row_asks_for_it_again_and_a_row_that_is_gone_ends_the_shown_rows_there()
    {
        using var bed = new ListBed();
        bed.Init(100);
        bed.Asked.Clear();

        // Set before the refresh, because the new size is picked up when the row is asked for
        // again.
        bed.SizeOf = i => i == 3 ? 90 : 40;
        bed.List.RefreshItemByItemIndex(3);
        Assert.Equal([3], bed.Asked);
        // Rows 0 to 2 take 120 and row 3 now 90, so row 4 starts at 210.
        Assert.Equal(3 * 40 + 90, bed.DepthOf(4));

        bed.LastItem = 5;
        bed.List.RefreshItemByItemIndex(7);
        // Row 7 comes back as null. Row 6 is beyond the new last item as well, so the shown rows
        // end at 5 and not at 6.
        Assert.Equal([0, 1, 2, 3, 4, 5], bed.Shown);
    }
}
