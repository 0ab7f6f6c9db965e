/*
 * Checks the index that ItemPosMgr keeps of item sizes and positions, in groups of 100. Size and
 * count changes leave groups stale, and Update or a position query brings them up to date from
 * mDirtyBeginIndex on.
 */
using Kestrel.HotFix.Binding;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class ItemPosMgrTests
{
    [Fact]
    public void Two_hundred_and_fifty_items_form_three_groups_whose_positions_follow_a_size_change()
    {
        var index = new ItemPosMgr(20);
        index.SetItemMaxCount(250);

        Assert.Equal([100, 100, 50], index.mItemSizeGroupList.Select(g => g.mItemCount));
        Assert.Equal(250 * 20, index.mTotalSize);

        // Growing item 150 from 20 to 50 adds 30 to the total and to every later position, but not
        // to its own start.
        index.SetItemSize(150, 50);
        Assert.Equal(250 * 20 + 30, index.mTotalSize);
        Assert.Equal(150 * 20, index.GetItemPos(150));
        Assert.Equal(151 * 20 + 30, index.GetItemPos(151));
        Assert.Equal(249 * 20 + 30, index.GetItemPos(249));

        var found = 0;
        var start = 0f;
        // The position is 5 into item 151, which starts at 3050.
        Assert.True(index.GetItemIndexAndPosAtGivenPos(151 * 20 + 35, ref found, ref start));
        Assert.Equal((151, 151 * 20 + 30f), (found, start));
        // Beyond the total of 5030 the search fails and resets both refs to 0.
        Assert.False(index.GetItemIndexAndPosAtGivenPos(10_000, ref found, ref start));
        Assert.Equal((0, 0f), (found, start));
    }

    [Fact]
    public void A_frame_brings_two_stale_groups_up_to_date_and_a_position_query_all_of_them()
    {
        var index = new ItemPosMgr(10);
        index.SetItemMaxCount(500);

        index.Update(updateAll: false);
        Assert.Equal(2, index.mDirtyBeginIndex);
        Assert.Equal(4990, index.GetItemPos(499));
        Assert.Equal(5, index.mDirtyBeginIndex);
    }

    [Fact]
    public void Items_that_come_back_after_the_count_shrank_start_at_the_default_size()
    {
        var index = new ItemPosMgr(20);
        index.SetItemMaxCount(250);
        index.SetItemSize(240, 100);

        // Item 240 drops out while its group, 200 to 249, stays; a remembered size of 100 would
        // put item 241 at 4900, not 4820.
        index.SetItemMaxCount(230);
        Assert.Equal(230 * 20, index.mTotalSize);
        index.SetItemMaxCount(250);

        Assert.Equal(250 * 20, index.mTotalSize);
        Assert.Equal(241 * 20, index.GetItemPos(241));
    }
}
