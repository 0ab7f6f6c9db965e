/*
 * Checks where TextLayout.Layout puts the pieces of a sentence that is split into plain runs and a
 * link. Expected positions and wrap widths come from Font.MeasureText on the same font, not from
 * fixed pixel numbers, so they follow whatever the default font measures. The first test lays the
 * text out without wrapping at several draw scales; the other two pick a width that forces a wrap
 * at a chosen place.
 */
using Engine;

namespace Facets.Tests.Text;

public sealed class TextLayoutTests
{
    private const float Size = 32;
    private static readonly Color Ink = Color.Black;
    private static readonly Color LinkBlue = Color.FromHex("#2563EB");

    private static Font Font => FontLibrary.Default;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_link_starts_where_the_text_before_it_ends_at_the_drawn_size(float drawScale)
    {
        const string Before = "Please read the terms of use and the ";
        TextRun[] runs = [new(Before, Ink, null), new("Privacy Policy", LinkBlue, "1")];

        var (pieces, _, _) = TextLayout.Layout(runs, Font, Size, 0, 0, false, AlignType.Left, VertAlignType.Top, 0, drawScale);

        var link = Assert.Single(pieces, p => p.Link == "1");
        // Boxes are in unscaled units, so X is multiplied by drawScale before it is compared with
        // a width measured at the drawn size, such as 32 × 1.5 = 48.
        Assert.Equal(Font.MeasureText(Before, Size * drawScale).X, link.Box.X * drawScale, 3);
    }

    [Fact]
    public void A_word_ending_in_another_run_wraps_with_it()
    {
        TextRun[] runs = [new("read the ", Ink, null), new("Policy", LinkBlue, "1"), new(". We", Ink, null)];
        // Room for "read the Policy" but not for its full stop.
        var width = Font.MeasureText("read the Policy", Size).X + 1;

        var (pieces, _, _) = TextLayout.Layout(runs, Font, Size, 0, width, true, AlignType.Left, VertAlignType.Top, 0, 1f);

        var link = Assert.Single(pieces, p => p.Link == "1");
        var stop = Assert.Single(pieces, p => p.Text.StartsWith('.'));
        Assert.Equal(0, link.Box.X);
        Assert.Equal(link.Box.Y, stop.Box.Y);
        Assert.Equal(link.Box.XMax, stop.Box.X, 3);
        Assert.True(pieces.Single(p => p.Text == "read the ").Box.Y < link.Box.Y);
    }

    [Fact]
    public void A_single_long_word_still_breaks_between_runs()
    {
        TextRun[] runs = [new("Kestrel", Ink, null), new("Park", LinkBlue, "1")];
        // Room for the first run and one unit more. The text has no space to wrap at, so the
        // boundary between the runs is the break expected.
        var width = Font.MeasureText("Kestrel", Size).X + 1;

        var (pieces, _, _) = TextLayout.Layout(runs, Font, Size, 0, width, true, AlignType.Left, VertAlignType.Top, 0, 1f);

        Assert.Equal([0f, 0f], pieces.Select(p => p.Box.X));
        Assert.True(pieces[1].Box.Y > pieces[0].Box.Y);
    }
}
