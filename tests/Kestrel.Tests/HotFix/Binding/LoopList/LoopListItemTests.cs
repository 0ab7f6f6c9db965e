/*
 * Checks what a list item reports about itself: its edges and size under the four arrangements,
 * and its values while it belongs to no list.
 */
using System.Numerics;
using Kestrel.HotFix.Binding;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class LoopListItemTests
{
    // An item 30 wide and 40 high at (50, -100) in its list's content.
    public static TheoryData<ListItemArrangeType, float, float, float, float, float> Edges => new()
    {
        { ListItemArrangeType.TopToBottom, -100, -140, 0, 0, 40 },
        { ListItemArrangeType.BottomToTop, -60, -100, 0, 0, 40 },
        { ListItemArrangeType.LeftToRight, 0, 0, 50, 80, 30 },
        { ListItemArrangeType.RightToLeft, 0, 0, 20, 50, 30 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Edges_follow_the_list_the_item_grows_in(ListItemArrangeType arrange, float top, float bottom, float left, float right, float size)
    {
        using var bed = new ListBed(arrange);
        // With a count of 0 the list lays out no rows, so the item made below stays where the test
        // puts it.
        bed.Init(0);
        var item = bed.List.NewListViewItem("Row")!;
        item.CachedRectTransform.SizeDelta = new Vector2(30, 40);
        item.CachedRectTransform.AnchoredPosition = new Vector2(50, -100);
        item.Padding = 5;

        // The anchored position is the edge the item grows from. At y -100 a TopToBottom item ends
        // at -140, a BottomToTop one reaches up to -60.
        Assert.Equal((top, bottom, left, right), (item.TopY, item.BottomY, item.LeftX, item.RightX));
        Assert.Equal((size, size + 5), (item.ItemSize, item.ItemSizeWithPadding));
    }

    [Fact]
    public void A_new_item_shows_no_data_and_has_no_id()
    {
        using var bed = new ListBed();
        // The component sits on a bare object, so TopY must give 0 without a list to ask.
        var item = new Engine.SceneObject("Item").AddComponent<LoopListItem>();

        Assert.Equal((-1, -1), (item.ItemIndex, item.ItemId));
        Assert.Equal(0, item.TopY);
    }
}
