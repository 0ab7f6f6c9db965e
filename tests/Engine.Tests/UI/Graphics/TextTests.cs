/*
 * Tests how the text component aligns, wraps, truncates, spaces, fits and styles its content. Each
 * test puts one label on a fresh canvas with NewText and then either reads the preferred sizes,
 * which follow property changes without a draw, or draws the bed and counts pixels with Ink and
 * Count. Label rectangles are given from the bottom-left corner while pixel rows count from the
 * top, so a label at y 60 with height 30 covers rows 10 to 40 of the 100-pixel bed.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UiBed _ui;

    public TextTests()
    {
        FontLibrary.Reset();
        _ui = new UiBed(200, 100);
    }

    public void Dispose()
    {
        _ui.Dispose();
        FontLibrary.Reset();
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void Chinese_and_latin_text_draws_where_its_alignment_puts_it(TextAnchor alignment, int column, int row)
    {
        var text = NewText(0, 0, 180, 90, "启G");
        text.FontSize = 20;
        text.Alignment = alignment;

        var pixels = _ui.Draw();

        // The text rectangle as a 3 x 3 grid of 60 x 30 cells; only the aligned one has ink.
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                // The label is 90 high on a 100-pixel bed and stands on its bottom edge, so its
                // rows start at 10; r counts downwards, which makes row 2 the lower one.
                var ink = Ink(pixels, 10 + c * 60, 10 + r * 30, 10 + (c + 1) * 60, 10 + (r + 1) * 30);
                if (r == row && c == column) Assert.True(ink > 30, $"no ink in the {alignment} cell");
                else Assert.True(ink == 0, $"ink in cell {c},{r} for {alignment}");
            }
        }
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_between_chinese_characters_and_inside_words_longer_than_a_line()
    {
        var text = NewText(0, 0, 60, 100, "aa bb");
        text.FontSize = 20;
        var oneLine = text.Font.GetLineHeight(20);

        Assert.Equal(oneLine, text.PreferredHeight, 1);
        // One of these words fits the width of 60 but two do not, hence three lines.
        text.Content = "aaaa bbbb cccc";
        Assert.Equal(3 * oneLine, text.PreferredHeight, 1);
        text.Content = "启动器启动器";
        Assert.True(text.PreferredHeight >= 2 * oneLine - 0.5f, "Chinese text did not wrap");
        text.Content = "mmmmmmmmmmmm";
        Assert.True(text.PreferredHeight >= 2 * oneLine - 0.5f, "a long word did not break");
        // Overflow switches wrapping off, so the same long word goes back to one line and its
        // preferred width may pass the rectangle's 60.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(oneLine, text.PreferredHeight, 1);
        Assert.True(text.PreferredWidth > 60);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_overflow_draws_them_past_the_edge()
    {
        // The rectangle covers pixel rows 10 to 40, room for one line of size 20 but not two. The
        // checks for the second line start at row 42, leaving two rows of margin.
        var text = NewText(0, 60, 200, 30, "first\nsecond");
        text.FontSize = 20;

        var truncated = _ui.Draw();
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var overflowing = _ui.Draw();

        Assert.True(Ink(truncated, 0, 10, 200, 40) > 30);
        Assert.Equal(0, Ink(truncated, 0, 42, 200, 100));
        Assert.True(Ink(overflowing, 0, 42, 200, 100) > 30);
    }

    [Fact]
    public void Line_spacing_multiplies_the_distance_between_lines()
    {
        var text = NewText(0, 0, 200, 100, "a\nb\nc");
        text.FontSize = 10;
        var single = text.PreferredHeight;
        text.LineSpacing = 2;
        var lineHeight = text.Font.GetLineHeight(10);
        // Three lines have two gaps, and doubling the spacing adds one line height to each; the
        // first line gains nothing.
        Assert.Equal(single + 2 * lineHeight, text.PreferredHeight, 1);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_in_range_that_fits()
    {
        var text = NewText(0, 0, 200, 100, "短");
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 8;
        text.ResizeTextMaxSize = 40;
        // The fitted size is read after a draw, here and again once the content has changed.
        _ui.Draw();
        Assert.Equal(40, text.DrawnFontSize);

        text.Content = string.Concat(Enumerable.Repeat("很长的文字 ", 30));
        _ui.Draw();
        var fitted = text.DrawnFontSize;
        Assert.InRange(fitted, 8, 39);
        // Proves the fitted size is the largest: with fitting off, the same size stays within the
        // height of 100 and one size more exceeds it.
        text.FontSize = (int)fitted;
        text.ResizeTextForBestFit = false;
        Assert.True(text.PreferredHeight <= 100);
        text.FontSize = (int)fitted + 1;
        Assert.True(text.PreferredHeight > 100);
    }

    [Fact]
    public void Colour_and_size_tags_style_their_span_and_broken_tags_stay_text()
    {
        var text = NewText(0, 0, 200, 100, "<color=#FF0000>红</color>白");
        text.FontSize = 30;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        // Taken before the Width calls below, which replace the label's content.
        var pixels = _ui.Draw();

        Assert.True(Count(pixels, 0, 0, 200, 100, p => p.R > 200 && p.G < 50) > 20, "no red ink");
        Assert.True(Count(pixels, 0, 0, 200, 100, p => p.R > 200 && p.G > 200) > 20, "no white ink");
        // Tags that are understood add no width of their own, while tags left as text do, so
        // comparing with this width tells the two apart.
        var plain = Width("ab");
        Assert.True(Width("<size=60>a</size>b") > plain);
        Assert.True(Width("</color>ab") > plain);
        Assert.True(Width("<color=nope>ab</color>") > plain);
        Assert.Equal(plain, Width("<b>a</b><i>b</i>"));
        // From here on even a well-formed tag counts as plain characters.
        text.SupportRichText = false;
        Assert.True(Width("<color=red>ab</color>") > plain);
        Assert.True(Width("a\uD83Db") > plain, "a lone surrogate did not show as a character");

        float Width(string content)
        {
            text.Content = content;
            return text.PreferredWidth;
        }
    }

    private Text NewText(float x, float y, float width, float height, string content)
    {
        var text = UiBed.Add<Text>(_ui.NewCanvas("c"), "label", x, y, width, height);
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Counts pixels that differ from the bed's background, whatever their colour, so 0 means
    /// nothing was drawn there.
    /// </summary>
    private int Ink(byte[] pixels, int x0, int y0, int x1, int y1) =>
        Rendering.ScreenPixels.CountNot(pixels, _ui.Graphics.Width, UiBed.Background, x0, y0, x1, y1);

    private int Count(byte[] pixels, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(_ui.PixelAt(pixels, x, y))) count++;
        return count;
    }
}
