/*
 * Tests how layout groups and size fitters place and size their children. Each test adds a group
 * to the shared canvas, fills it with children, and triggers layout by drawing the bed or by
 * forcing a rebuild. Results are read through InParent, which turns a child's rectangle into left
 * and top distances from its parent's top-left corner. Children made by Child start at 5 x 5, a
 * size no test expects, so a group that leaves them alone is noticed.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiBed _ui = new(400, 300);
    private readonly Engine.UI.Canvas _canvas;

    public LayoutGroupTests() => _canvas = _ui.NewCanvas("c");

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 20)]
    [InlineData(TextAnchor.MiddleCenter, 92.5f, 80)]
    [InlineData(TextAnchor.LowerRight, 175, 140)]
    public void A_row_places_controlled_children_at_their_preferred_sizes_aligned_in_the_padding(TextAnchor alignment, float firstLeft, float firstTop)
    {
        // The padding is 10 left, 20 right, 20 top and 10 bottom, which leaves 220 x 170. The
        // children take 30 + 5 + 20 = 55 across, so 165 is free: centred, the first starts at 10 +
        // 82.5 = 92.5, and at the right at 10 + 165 = 175. Down the row, 120 is free beside the
        // height of 50, giving 20, 80 or 140.
        var row = UiBed.Add<HorizontalLayoutGroup>(_canvas, "row", 0, 0, 250, 200);
        row.Padding = new RectOffset(10, 20, 20, 10);
        row.Spacing = 5;
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = alignment;
        var a = Child(row, "a", preferredWidth: 30, preferredHeight: 50);
        var b = Child(row, "b", preferredWidth: 20, preferredHeight: 30);

        _ui.Draw();

        Assert.Equal(new Rect(firstLeft, firstTop, 30, 50), InParent(a));
        Assert.Equal(firstLeft + 35, InParent(b).X);
        Assert.Equal(20, InParent(b).Width);
        Assert.Equal(30, InParent(b).Height);
        Assert.Equal(10 + 20 + 30 + 5 + 20, row.PreferredWidth);
        // Across the row the tallest child counts, not the sum: padding of 30 plus 50.
        Assert.Equal(20 + 10 + 50, row.PreferredHeight);
    }

    [Fact]
    public void Extra_space_goes_by_flexible_weight_and_short_space_shrinks_towards_the_minimum()
    {
        var row = UiBed.Add<HorizontalLayoutGroup>(_canvas, "row", 0, 0, 200, 50);
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        var fixedOne = Child(row, "fixed", preferredWidth: 50);
        var flexible = Child(row, "flexible", preferredWidth: 50);
        flexible.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;

        _ui.Draw();
        Assert.Equal(50, InParent(fixedOne).Width);
        // The preferred widths use 100 of 200, and the spare 100 goes to the one child with a
        // flexible weight.
        Assert.Equal(150, InParent(flexible).Width);
        Assert.Equal(50, InParent(flexible).Height);

        var rowRect = row.RectTransform;
        rowRect.SizeDelta = new Vector2(60, 50);
        fixedOne.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 20;
        flexible.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 20;
        _ui.Draw();
        // The minimums need 40 and the preferred widths 100, so a row of 60 covers a third of the
        // way between them: 20 + (50 - 20) / 3 = 30 each.
        Assert.Equal(30, InParent(fixedOne).Width);
        Assert.Equal(30, InParent(flexible).Width);
    }

    [Fact]
    public void Force_expand_shares_the_row_and_uncontrolled_children_keep_their_size_in_their_share()
    {
        var row = UiBed.Add<HorizontalLayoutGroup>(_canvas, "row", 0, 0, 200, 50);
        row.ChildAlignment = TextAnchor.UpperCenter;
        var a = UiBed.Add<RectTransform>(row, "a", 0, 0, 40, 10);
        var b = UiBed.Add<RectTransform>(row, "b", 0, 0, 20, 10);

        // The children take 60 of 200, and the spare 140 is halved. The first starts at (110 - 40)
        // / 2 = 35, the second at 110 + (90 - 20) / 2 = 145.
        _ui.Draw();

        // Shares: 40 + 70 and 20 + 70; each child sits in the middle of its share.
        Assert.Equal(new Rect(35, 0, 40, 10), InParent(a));
        Assert.Equal(new Rect(145, 0, 20, 10), InParent(b));
    }

    [Fact]
    public void A_fitted_column_takes_the_height_of_its_children_and_stacks_them_from_the_top()
    {
        var column = UiBed.Add<VerticalLayoutGroup>(_canvas, "column", 0, 0, 100, 10);
        column.Padding = new RectOffset(0, 0, 4, 6);
        column.Spacing = 2;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        var fitter = column.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var items = Enumerable.Range(0, 3).Select(i => Child(column, $"item{i}", preferredHeight: 20)).ToArray();
        // The inactive child and the one that ignores layout must add neither height nor spacing
        // to the total below.
        var hidden = Child(column, "hidden", preferredHeight: 20);
        hidden.SceneObject.SetActive(false);
        var ignored = Child(column, "ignored", preferredHeight: 20);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;

        // Runs the layout without a draw, so the sizes can be read right away.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column.RectTransform);

        Assert.Equal(4 + 3 * 20 + 2 * 2 + 6, column.RectTransform.Rect.Height);
        // Starts at the top padding of 4; each step is an item's 20 plus the spacing of 2.
        Assert.Equal([4f, 26f, 48f], items.Select(i => InParent(i).Y));
        Assert.All(items, i => Assert.Equal(100, InParent(i).Width));
    }

    [Fact]
    public void A_fitter_sizes_a_label_to_its_text()
    {
        FontLibrary.Reset();
        var text = UiBed.Add<Text>(_canvas, "label", 0, 0, 10, 10);
        text.Content = "Kestrel 启动";
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;

        _ui.Draw();

        // The label starts 10 wide, so reaching its preferred width shows that the fitter acted;
        // the last argument is a number of decimal places.
        Assert.Equal(text.PreferredWidth, text.RectTransform.Rect.Width, 2);
        Assert.True(text.RectTransform.Rect.Width > 50);
        Assert.Equal(text.Font.GetLineHeight(text.FontSize), text.RectTransform.Rect.Height, 2);
    }

    /// <summary>
    /// The expected numbers are left and top pairs per cell, stepping by 35 across and 25 down.
    /// Five cells in two rows need three columns; the flexible grid also gets three, since 3 x 30 +
    /// 2 x 5 = 100 fits in 110 and a fourth cell does not.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, new[] { 0f, 0f, 35f, 0f, 0f, 25f, 35f, 25f, 0f, 50f })]
    [InlineData(GridConstraint.FixedRowCount, 2, new[] { 0f, 0f, 35f, 0f, 70f, 0f, 0f, 25f, 35f, 25f })]
    [InlineData(GridConstraint.Flexible, 0, new[] { 0f, 0f, 35f, 0f, 70f, 0f, 0f, 25f, 35f, 25f })]
    public void A_grid_fills_rows_of_cells_from_the_top_left(GridConstraint constraint, int count, float[] leftTop)
    {
        var grid = UiBed.Add<GridLayoutGroup>(_canvas, "grid", 0, 0, 110, 200);
        grid.CellSize = new Vector2(30, 20);
        grid.Spacing = new Vector2(5, 5);
        grid.Constraint = constraint;
        // A count of 0 in the test data leaves the grid's own value in place, as the flexible case
        // needs none.
        if (count > 0) grid.ConstraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => UiBed.Add<RectTransform>(grid, $"cell{i}", 0, 0, 1, 1)).ToArray();

        _ui.Draw();

        for (var i = 0; i < cells.Length; i++)
            Assert.Equal(new Rect(leftTop[2 * i], leftTop[2 * i + 1], 30, 20), InParent(cells[i]));
    }

    private static RectTransform Child(Component parent, string name, float preferredWidth = -1, float preferredHeight = -1)
    {
        var element = UiBed.Add<LayoutElement>(parent, name, 0, 0, 5, 5);
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return (RectTransform)element.Transform;
    }

    // The child's rectangle measured from its parent's top-left corner, y down, as layouts think of it.
    private static Rect InParent(RectTransform child)
    {
        var parent = ((RectTransform)child.Parent!).Rect;
        // LocalPosition places the child's pivot and Rect is measured from that pivot, so their
        // sum is an edge in the parent's space. With a parent Rect of (-50, -50, 100, 100), a
        // child at (0, 0) with Rect (-10, -5, 20, 10) gives left 40 and top 45.
        var left = child.LocalPosition.X + child.Rect.X - parent.X;
        var top = parent.YMax - (child.LocalPosition.Y + child.Rect.YMax);
        // Rounding to three decimals lets the tests compare whole rectangles exactly despite float
        // error.
        return new Rect(MathF.Round(left, 3), MathF.Round(top, 3), MathF.Round(child.Rect.Width, 3), MathF.Round(child.Rect.Height, 3));
    }
}
