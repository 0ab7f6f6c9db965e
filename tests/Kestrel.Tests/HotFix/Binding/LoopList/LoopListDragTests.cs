using System.Numerics;
using Engine.EventSystems;
using Kestrel.HotFix.Binding;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class LoopListDragTests
{
    // Frames of no length (several input events in one moment) measure no speed rather than an infinite one.
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.0)]
    public void A_drag_that_adds_rows_before_the_first_keeps_every_row_under_the_pointer(double frameSeconds)
    {
        // Without scroll-bar support the content holds the shown rows only, so a row added before the first one
        // shifts them all and the content against them; the scroll rect's drag must restart from there.
        using var bed = new ListBed(supportScrollBar: false);
        bed.Init(100);
        bed.List.MovePanelToItemIndex(20, 0);
        bed.Frame();
        var begun = 0;
        var dragged = 0;
        var ended = 0;
        var beginY = 0f;
        var pointerY = 10f;
        var window = bed.Engine.Window!;
        bed.List.mOnBeginDragAction = () =>
        {
            begun++;
            beginY = pointerY;
        };
        bed.List.mOnDragingAction = () => dragged++;
        bed.List.mOnEndDragAction = () => ended++;

        window.MovePointer(new Vector2(100, 10));
        window.SetMouseButton(0, true);
        bed.Frame();
        for (var y = 15f; y <= 190; y += 5)
        {
            pointerY = y;
            window.MovePointer(new Vector2(100, y));
            bed.Frame(frameSeconds);
            if (begun == 0) continue;
            Assert.True(bed.List.IsDraging);
            Assert.Equal(y - beginY, bed.DepthOf(20), 0.01f);
            Assert.All(bed.Shown, i => Assert.Equal(y - beginY + 40 * (i - 20), bed.DepthOf(i), 0.01f));
        }
        window.SetMouseButton(0, false);
        bed.Frame(frameSeconds);
        bed.Frame();

        Assert.True(float.IsFinite(bed.Scroll.Velocity.Y), $"the content glides on at {bed.Scroll.Velocity}");
        Assert.True(bed.Shown[0] < 15, $"rows were added before the first: {bed.Shown[0]}");
        Assert.Equal((1, 1), (begun, ended));
        Assert.True(dragged > 10);
        Assert.False(bed.List.IsDraging);
    }

    [Fact]
    public void Only_the_left_button_drags_the_list()
    {
        using var bed = new ListBed(snap: true);
        bed.Init(100);
        bed.List.SetSnapTargetItemIndex(8);
        var calls = 0;
        bed.List.mOnBeginDragAction = bed.List.mOnDragingAction = bed.List.mOnEndDragAction = () => calls++;
        var right = new PointerEventData(EventSystem.Current!) { Button = InputButton.Right };

        bed.List.OnBeginDrag(right);
        bed.List.OnDrag(right);
        Assert.False(bed.List.IsDraging);
        bed.List.OnEndDrag(right);
        bed.Frames(180);

        Assert.Equal(0, calls);
        // The named target was kept: the list snapped its bottom edge onto the view port's.
        Assert.Equal(9 * 40 - ListBed.View, bed.Scrolled, 0.1f);
    }
}
