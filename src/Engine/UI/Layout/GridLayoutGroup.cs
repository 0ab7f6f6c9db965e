/*
 * Works out a grid from the child count, the constraint and, in flexible mode, the rectangle's
 * current width. LayoutSizes reads the size properties for fitters and outer groups, while
 * LayoutPass calls Arrange to place the children. Arrange and the heights derive columns first,
 * then rows. Cells keep the configured size whatever the children ask for.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays children out in cells of <see cref="CellSize"/>, row by row from the top-left, with <see cref="Spacing"/>
/// between cells; the block of cells is aligned in the rectangle by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private static readonly Vector2 DefaultCell = new(100, 100);

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Vector2 cellSize = DefaultCell;
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridConstraint constraint;
    [SerializeField] private int constraintCount = 2;
#pragma warning restore IDE1006

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => constraint = value;
    }

    /// <summary>The number of columns or rows a fixed constraint keeps; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    public override float MinWidth => Width(constraint == GridConstraint.FixedColumnCount ? constraintCount : MinColumns());

    /// <summary>
    /// Flexible mode asks for a roughly square grid without reading the current width: 10 children
    /// give ceil(3.16) = 4 columns.
    /// </summary>
    public override float PreferredWidth => Width(constraint switch
    {
        GridConstraint.FixedColumnCount => constraintCount,
        GridConstraint.FixedRowCount => MinColumns(),
        _ => (int)MathF.Ceiling(MathF.Sqrt(Count())),
    });

    public override float FlexibleWidth => 0;

    /// <summary>
    /// In flexible mode the columns follow the current width, so width must be settled first;
    /// ContentSizeFitter fits horizontally before vertically.
    /// </summary>
    public override float MinHeight => Height(Rows(Count(), Columns(Count())));

    public override float PreferredHeight => MinHeight;

    public override float FlexibleHeight => 0;

    internal override void Arrange()
    {
        CollectChildren();
        var columns = Columns(Children.Count);
        var rows = Rows(Children.Count, columns);
        var block = new Vector2(columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X, rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        var inner = RectTransform.Rect.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        // The spare room is negative when the block is too big, so centred or far alignment shifts
        // it past the near padding.
        var left = Padding.Left + (inner.X - block.X) * Alignment(Axis.Horizontal);
        var top = Padding.Top + (inner.Y - block.Y) * Alignment(Axis.Vertical);
        for (var i = 0; i < Children.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            SetChild(Children[i], Axis.Horizontal, left + column * (cellSize.X + spacing.X), cellSize.X);
            SetChild(Children[i], Axis.Vertical, top + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }

    private int Count()
    {
        CollectChildren();
        return Children.Count;
    }

    /// <summary>
    /// The float division keeps the remainder for Ceiling: 7 children in 3 rows need 3 columns, not
    /// 2.
    /// </summary>
    private int MinColumns() => constraint == GridConstraint.FixedRowCount ? Math.Max(1, (int)MathF.Ceiling(Count() / (float)constraintCount)) : 1;

    private int Columns(int count)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return constraintCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (int)MathF.Ceiling(count / (float)constraintCount));
            default:
                var width = RectTransform.Rect.Width - Padding.Horizontal;
                // A row of n cells has n - 1 gaps, so one spacing is added to the width: 320 with
                // cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from
                // losing an exact fit.
                var fit = (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X));
                // Capped at the child count so that alignment counts no empty columns: 2 children
                // with room for 3 use 2.
                return Math.Max(1, Math.Min(fit, Math.Max(1, count)));
        }
    }

    /// <summary>
    /// At least 1, so an empty grid still asks for one cell's height plus padding.
    /// </summary>
    private static int Rows(int count, int columns) => Math.Max(1, (int)MathF.Ceiling(count / (float)columns));

    private float Width(int columns) => Padding.Horizontal + columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X;

    private float Height(int rows) => Padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
}
