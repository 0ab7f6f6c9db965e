/*
 * Turns a 200 × 20 bar or text field by 90 degrees about the screen centre and checks which pixels
 * it covers. Place does the turning, on the object itself or on a parent of the same size, and
 * both ways must give the same picture. Bar builds the graph shapes and Lit counts the drawn
 * pixels of a rectangle for the text test. Turned, the object covers x 470 to 490 and y 170 to
 * 370, and the sample points rest on that.
 */
using System.Numerics;
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Drawing;

public sealed class RotatedDrawingTests : IDisposable
{
    /// <summary>
    /// Half of the bed's default 960 × 540 screen; the two have to change together.
    /// </summary>
    private const int CenterX = 480;
    private const int CenterY = 270;
    private static readonly Color Fill = Color.FromHex("#C02020");

    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(GraphType.Rect, false)]
    [InlineData(GraphType.RoundRect, false)]
    [InlineData(GraphType.Ellipse, false)]
    [InlineData(GraphType.Rect, true)]
    [InlineData(GraphType.RoundRect, true)]
    [InlineData(GraphType.Ellipse, true)]
    public void Graphs_turn_about_their_pivot_also_inside_a_turned_parent(GraphType type, bool turnParent)
    {
        var graph = Bar(type, Fill, lineSize: 2);
        Place(graph, turnParent);

        var pixels = _bed.Draw();

        // 80 above and below the centre is inside only when the bar stands upright; 80 to either
        // side is inside only when it lies flat.
        Assert.Equal(Fill, _bed.PixelAt(pixels, CenterX, CenterY + 80));
        Assert.Equal(Fill, _bed.PixelAt(pixels, CenterX, CenterY - 80));
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, CenterX + 80, CenterY));
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, CenterX - 80, CenterY));
        // x = 470 is the first column of the upright bar and belongs to its 2 pixel line. Ellipses
        // are left out because Bar gives them no line.
        if (type != GraphType.Ellipse) Assert.Equal(Color.White, _bed.PixelAt(pixels, CenterX - 10, CenterY));
    }

    [Theory]
    [InlineData(GraphType.Rect)]
    [InlineData(GraphType.RoundRect)]
    public void Turned_outlines_leave_their_inside_empty(GraphType type)
    {
        Place(Bar(type, Color.Clear, lineSize: 3), turnParent: false);

        var pixels = _bed.Draw();

        // With a 3 pixel line the left edge covers x 470 to 472 and the right edge 487 to 489, so
        // 471 and 488 lie in the middle of each.
        Assert.Equal(Color.White, _bed.PixelAt(pixels, CenterX - 9, CenterY + 50));
        Assert.Equal(Color.White, _bed.PixelAt(pixels, CenterX + 8, CenterY - 50));
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, CenterX, CenterY));
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, CenterX + 50, CenterY));
    }

    [Fact]
    public void Turned_text_is_drawn_turned_and_reuses_its_rendering()
    {
        // Without automatic sizing the field keeps the 200 × 20 that Place counts on.
        var field = new GTextField { autoSize = AutoSizeType.None, singleLine = true, fontSize = 16, color = Color.White };
        field.SetSize(200, 20);
        field.text = "WWWWWWWWWWWWWWWWWW";
        Place(field, turnParent: false);

        var first = _bed.Draw();
        var second = _bed.Draw();

        var inTurnedBox = Lit(first, CenterX - 10, CenterY - 100, 20, 200);
        // Takes the lying box minus the 20 × 20 square it shares with the upright one, so any
        // pixel left over is text drawn unturned.
        var outside = Lit(first, CenterX - 100, CenterY - 10, 200, 20) - Lit(first, CenterX - 10, CenterY - 10, 20, 20);
        Assert.True(inTurnedBox > 100, $"only {inTurnedBox} text pixels in the turned box");
        Assert.Equal(0, outside);
        // Drawing the unchanged field again must give the same bytes.
        Assert.Equal(first, second);
    }

    private static GGraph Bar(GraphType type, Color fill, float lineSize)
    {
        var graph = new GGraph();
        switch (type)
        {
            case GraphType.Rect: graph.DrawRect(200, 20, lineSize, Color.White, fill); break;
            case GraphType.RoundRect: graph.DrawRoundRect(200, 20, 6, lineSize, Color.White, fill); break;
            // Ellipses ignore lineSize and are drawn with fill only.
            default: graph.DrawEllipse(200, 20, 0, Color.White, fill); break;
        }
        return graph;
    }

    // Centres a 200 × 20 object on the screen and turns it (or its parent) a quarter clockwise about its centre.
    private static void Place(GObject obj, bool turnParent)
    {
        // SetXY places the unturned top-left corner, so subtracting half the size puts the pivot
        // on the screen centre.
        obj.SetPivot(0.5f, 0.5f);
        if (!turnParent)
        {
            obj.SetXY(CenterX - 100, CenterY - 10);
            obj.rotation = 90;
            GRoot.inst.AddChild(obj);
            return;
        }
        // The object stays at (0, 0) in a parent of its own size, so both share one centre and
        // only the parent is turned.
        var parent = new GComponent();
        parent.SetSize(200, 20);
        parent.SetPivot(0.5f, 0.5f);
        parent.SetXY(CenterX - 100, CenterY - 10);
        parent.rotation = 90;
        parent.AddChild(obj);
        GRoot.inst.AddChild(parent);
    }

    /// <summary>
    /// Counts pixels that are not exactly black, faint glyph edges included. The right and bottom
    /// bounds are exclusive, and the rectangle must lie within the screen.
    /// </summary>
    private int Lit(byte[] pixels, int x, int y, int w, int h)
    {
        var count = 0;
        for (var py = y; py < y + h; py++)
            for (var px = x; px < x + w; px++)
                if (_bed.PixelAt(pixels, px, py) != Color.Black) count++;
        return count;
    }
}
