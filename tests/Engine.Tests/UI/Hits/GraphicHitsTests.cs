/*
 * Tests which graphics a screen point hits and in what order. Each test builds overlapping images,
 * draws the bed once, and casts points given in pixels from the bottom-left corner, expecting the
 * top-most graphic first. The Raycast helper hands back the shared _hits list, which the next cast
 * refills, so a result has to be checked before casting again.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GraphicHitsTests : IDisposable
{
    private readonly UiBed _ui = new();
    private readonly List<Graphic> _hits = [];

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Hits_come_top_most_first_by_canvas_order_then_by_draw_order()
    {
        var low = _ui.NewCanvas("low", sortingOrder: 1);
        var high = _ui.NewCanvas("high", sortingOrder: 3);
        var back = UiBed.AddImage(low, "back", 0, 0, 200, 100, Color.Red);
        var front = UiBed.AddImage(back, "front", 0, 0, 100, 100, Color.Red);
        var top = UiBed.AddImage(high, "top", 0, 0, 50, 50, Color.Red);
        var nested = UiBed.Add<Engine.UI.Canvas>(back, "nested", 0, 0, 200, 100);
        // Overriding the sorting lifts this canvas out of its parent's order: with 2 it falls
        // between low at 1 and high at 3, although it sits below an image of low.
        nested.OverrideSorting = true;
        nested.SortingOrder = 2;
        var middle = UiBed.AddImage(nested, "middle", 0, 0, 200, 100, Color.Red);
        _ui.Draw();

        Assert.Equal<Graphic>([top, middle, front, back], Raycast(10, 10));
        Assert.Equal<Graphic>([middle, back], Raycast(150, 10));
        Assert.Empty(Raycast(250, 10));
        // Casting against one canvas leaves out top, which belongs to high, but still reaches
        // middle through the canvas nested in low.
        GraphicHits.Raycast(low, new Vector2(10, 10), _hits);
        Assert.Equal<Graphic>([middle, front, back], _hits);
    }

    [Fact]
    public void Non_targets_masked_out_graphics_and_non_blocking_groups_are_left_out()
    {
        var canvas = _ui.NewCanvas("c");
        var target = UiBed.AddImage(canvas, "target", 0, 0, 200, 100, Color.Red);
        var label = UiBed.AddImage(canvas, "label", 0, 0, 200, 100, Color.Red);
        label.RaycastTarget = false;
        var mask = UiBed.Add<RectMask2D>(canvas, "mask", 0, 0, 50, 100);
        var clipped = UiBed.AddImage(mask, "clipped", 0, 0, 200, 100, Color.Red);
        var group = UiBed.Add<CanvasGroup>(canvas, "group", 0, 0, 200, 100);
        var grouped = UiBed.AddImage(group, "grouped", 0, 0, 200, 100, Color.Red);
        var disabled = UiBed.AddImage(canvas, "disabled", 0, 0, 200, 100, Color.Red);
        disabled.Enabled = false;
        var hidden = UiBed.AddImage(canvas, "hidden", 0, 0, 200, 100, Color.Red);
        hidden.SceneObject.SetActive(false);
        _ui.Draw();

        Assert.Equal<Graphic>([grouped, clipped, target], Raycast(10, 10));
        // The mask is 50 wide, so at x 100 clipped is cut away although its own rectangle is 200
        // wide.
        Assert.Equal<Graphic>([grouped, target], Raycast(100, 10));
        // There is no draw between this change and the next cast; the group's setting counts at
        // once.
        group.BlocksRaycasts = false;
        Assert.Equal<Graphic>([target], Raycast(100, 10));
        var free = UiBed.Add<CanvasGroup>(group, "free", 0, 0, 200, 100);
        // Takes the inner group out of its parent's non-blocking state, so freed is hit while
        // grouped, directly under the parent, stays out.
        free.IgnoreParentGroups = true;
        var freed = UiBed.AddImage(free, "freed", 0, 0, 200, 100, Color.Red);
        Assert.Equal<Graphic>([freed, target], Raycast(100, 10));
    }

    [Fact]
    public void Points_are_screen_pixels_from_the_bottom_left_on_a_scaled_canvas()
    {
        var canvas = _ui.NewCanvas("c");
        canvas.SceneObject.AddComponent<CanvasScaler>().ScaleFactor = 2;
        var corner = UiBed.AddImage(canvas, "corner", 0, 0, 10, 10, Color.Red);
        _ui.Draw();
        // At scale 2 the 10-unit square covers 20 pixels, so 19 is inside and 21 is outside.
        Assert.Equal<Graphic>([corner], Raycast(19, 19));
        Assert.Empty(Raycast(21, 5));
    }

    [Fact]
    public void A_turned_graphic_is_hit_over_the_screen_rectangle_it_covers()
    {
        var bar = UiBed.AddImage(_ui.NewCanvas("c"), "bar", 80, 45, 40, 10, Color.Red);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        bar.RectTransform.AnchoredPosition = new Vector2(100, 50);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        _ui.Draw();
        // Turned by 90 degrees about its centre (100, 50), the 40 x 10 bar covers x 95 to 105 and
        // y 30 to 70. Unturned it would miss (100, 65) and contain (115, 50), so both checks
        // depend on the rotation.
        Assert.Equal<Graphic>([bar], Raycast(100, 65));
        Assert.Empty(Raycast(115, 50));
    }

    private List<Graphic> Raycast(float x, float y)
    {
        GraphicHits.Raycast(new Vector2(x, y), _hits);
        return _hits;
    }
}
