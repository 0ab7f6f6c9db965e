/*
 * Fills lists with items from the demo package and checks which item objects exist, where they sit
 * and how often they are rendered. Normal lists make one child per item from defaultItem, while
 * virtual ones ask itemProvider for an address and call itemRenderer for the items in view.
 * Setting numItems triggers the work, so the tests set up the size, provider and renderer first.
 * Only the scrolling and clicking tests put their list under GRoot.
 */
using Facets.Tests.Fixtures;

namespace Facets.Tests.Lists;

public sealed class ListTests : IDisposable
{
    private readonly UiBed _bed = new();

    /// <summary>
    /// The item addresses used below point into this package, so it is added before any list is
    /// filled.
    /// </summary>
    public ListTests()
    {
        DemoPackage.Add(_bed);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_list_element_takes_its_default_item_and_line_gap_from_the_package()
    {
        _bed.Write("Facets/Listed.xml", """
            <package name="Listed">
              <component name="Panel" width="300" height="1000">
                <list name="list" width="300" height="1000" lineGap="10" defaultItem="ui://Demo/Item"/>
              </component>
            </package>
            """);
        UIPackage.AddPackage("Facets/Listed");
        var list = UIPackage.CreateObject("Listed", "Panel")!.asCom!.GetChild("list")!.asList!;

        list.numItems = 2;

        Assert.Equal("ui://Demo/Item", list.GetChildAt(1).packageItem!.url);
        // The first item's height of 100 plus the gap of 10.
        Assert.Equal(110, list.GetChildAt(1).y);
    }

    [Fact]
    public void Virtual_list_creates_only_the_items_in_view_and_reuses_them_when_scrolling()
    {
        var list = new GList();
        list.SetSize(300, 300);
        GRoot.inst.AddChild(list);
        var rendered = new List<int>();
        // Compares by reference, so it counts distinct item objects however often each is rendered
        // again.
        var created = new HashSet<GObject>(ReferenceEqualityComparer.Instance);
        list.SetVirtual();
        list.itemProvider = _ => "ui://Demo/Item";
        list.itemRenderer = (index, item) =>
        {
            rendered.Add(index);
            created.Add(item);
            item.text = $"item {index}";
        };

        list.numItems = 1000;
        // A view 300 high shows three items of 100.
        Assert.Equal([0, 1, 2], rendered);
        Assert.Equal(3, list.numChildren);

        rendered.Clear();
        list.scrollPane!.SetPosY(50);
        // Scrolled by 50 the view covers 50 to 350, so item 3 comes in while 0 to 2 remain and are
        // not rendered again.
        Assert.Equal([3], rendered);
        list.scrollPane.SetPosY(1_000_000);

        // The position is clamped to the content height minus the view: 1000 × 100 - 300 = 99,700.
        Assert.Equal(99_700, list.scrollPane.posY);
        Assert.InRange(list.numChildren, 3, 4);
        Assert.Equal(999, rendered.Max());
        // Far more than 5 objects would appear if scrolling made new items instead of reusing
        // those that left the view.
        Assert.InRange(created.Count, 4, 5);
    }

    [Fact]
    public void Provider_chooses_the_item_per_index_and_setting_the_count_renders_again()
    {
        var list = new GList();
        list.SetSize(300, 1000);
        list.SetVirtual();
        var urls = new List<string>();
        list.itemProvider = i =>
        {
            var url = UIPackage.GetItemURL("Demo", i == 0 ? "FirstItem" : "Item");
            urls.Add(url);
            return url;
        };
        var renders = 0;
        list.itemRenderer = (_, _) => renders++;

        list.numItems = 3;
        // The same count again is not ignored: all three items are rendered a second time, which
        // makes 6.
        list.numItems = 3;

        Assert.Equal(6, renders);
        Assert.Equal("FirstItem", list.GetChildAt(0).packageItem!.name);
        // The second item starts below the FirstItem, which is 150 high rather than 100.
        Assert.Equal(150, list.GetChildAt(1).y);
        Assert.Contains("ui://Demo/Item", urls);
    }

    [Fact]
    public void Clicking_an_item_selects_it_and_raises_click_item()
    {
        var list = new GList { defaultItem = "ui://Demo/Item" };
        list.SetSize(300, 400);
        GRoot.inst.AddChild(list);
        list.numItems = 3;
        GObject? clicked = null;
        list.onClickItem.Add(c => clicked = (GObject)c.data!);

        // Goes through the window as a press and release, so the input path is tested together
        // with the selection.
        _bed.Tap(list.GetChildAt(1));

        Assert.Same(list.GetChildAt(1), clicked);
        Assert.Equal(1, list.selectedIndex);
        Assert.True(list.GetChildAt(1).asButton!.selected);
        Assert.Equal(100, list.GetChildAt(1).y);
    }

    [Fact]
    public void Normal_list_returns_removed_items_to_the_pool()
    {
        var list = new GList { defaultItem = "ui://Demo/Item" };
        list.numItems = 5;
        var third = list.GetChildAt(2);

        list.numItems = 2;
        list.numItems = 5;

        // The reused object may come back at another index, so all five places are searched for
        // it.
        Assert.Contains(third, Enumerable.Range(0, 5).Select(list.GetChildAt));
    }
}
