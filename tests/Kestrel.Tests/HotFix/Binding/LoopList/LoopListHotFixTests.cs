/*
 * Compiles a small script at run time that gives a list its own lambdas, then checks that the list
 * runs them with the right arguments and in the right order. The lambdas append to one list of
 * strings, which the test passes in and reads at the end. The script's Attach sets up the rows, a
 * frame brings the snap, and a drag begun by hand comes last.
 */
using Engine.EventSystems;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class LoopListHotFixTests
{
    private const string Source = """
        namespace HotUpdateScripts
        {
            public static class Lists
            {
                public static void Attach(Kestrel.HotFix.Binding.LoopListView list, System.Collections.Generic.List<string> seen)
                {
                    list.mOnSnapNearestChanged = (view, item) => seen.Add("nearest " + item.ItemIndex);
                    list.mOnSnapItemFinished = (view, item) => seen.Add("finished " + item.ItemIndex);
                    list.mOnBeginDragAction = () => seen.Add("begin");
                    list.InitListView(100, (view, index) =>
                    {
                        var item = view.NewListViewItem("Row")!;
                        item.UserIntData1 = index * 2;
                        return item;
                    });
                    list.DoActionForEachShownItem((item, tag) => seen.Add(tag + " " + item.UserIntData1), "row");
                }
            }
        }
        """;

    [Fact]
    public void Hot_fix_code_gives_the_list_its_own_lambdas()
    {
        using var hotFix = new HotFixBed(Source);
        using var bed = new ListBed(snap: true, engine: hotFix.Engine);
        var seen = new List<string>();

        hotFix.Call("HotUpdateScripts.Lists", "Attach", bed.List, seen);
        bed.Frame();
        bed.List.OnBeginDrag(new PointerEventData(EventSystem.Current!) { Button = InputButton.Left });

        var rows = bed.Shown.Length;
        var snapped = bed.List.CurSnapNearestItemIndex;
        // Attach walks the shown rows before it returns, so their entries come first: UserIntData1
        // is twice the index, giving "row 0", "row 2", "row 4" and so on. The snap entries follow
        // in the frame.
        Assert.Equal([.. Enumerable.Range(0, rows).Select(i => "row " + 2 * i), "nearest " + snapped, "finished " + snapped, "begin"], seen);
    }
}
