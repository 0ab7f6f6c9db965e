/*
 * Checks that text drawn on a scaled canvas keeps the widths and gaps its font metrics give, by
 * measuring ink in rendered pixels. A test places one label through DrawnText, draws the bed, and
 * lets InkColumns fold the image into one red sum per pixel column; Columns then yields the
 * overall ink width or the separate letter runs. The kerning test compares layout figures without
 * drawing. Ink from different canvases would add up in the same columns, so a test that draws
 * twice destroys the first canvas before the second draw.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Glyph spacing of drawn text at canvas scales that put the pixel size between whole sizes and away from them.</summary>
public sealed class TextSpacingTests : IDisposable
{
    private const string Sentence = "Click, double click or long press the pad";

    private readonly UiBed _ui;

    public TextSpacingTests()
    {
        FontLibrary.Reset();
        _ui = new UiBed(1000, 120);
    }

    public void Dispose()
    {
        _ui.Dispose();
        FontLibrary.Reset();
    }

    /// <summary>
    /// The pixel sizes, font size times scale, come to 11, about 18.33, 18.75 and 17.
    /// </summary>
    [Theory]
    [InlineData(22, 0.5f)]
    [InlineData(22, 0.8333f)]
    [InlineData(15, 1.25f)]
    [InlineData(34, 0.5f)]
    public void A_drawn_sentence_is_as_wide_as_its_preferred_width_at_every_canvas_scale(int fontSize, float scale)
    {
        // Measured first, because DrawnColumns removes its canvas again; with both labels alive
        // their ink would overlap.
        var reference = DrawnColumns(Sentence, fontSize, 1);
        var text = DrawnText(Sentence, fontSize, scale);
        var scaled = InkColumns(_ui.Draw());

        // Ink starts and ends a side bearing inside the advances; bearings scale with the text, the advances' sum exactly.
        var bearings = reference.Width() - text.PreferredWidth;
        Assert.InRange(bearings, -0.2f * fontSize, 0);
        // The float 2f selects the tolerance overload, so the widths may differ by two pixels; a
        // plain 2 would mean two decimal places.
        Assert.Equal(reference.Width() * scale, scaled.Width(), 2f);
        Assert.Equal(text.PreferredWidth * scale + bearings * scale, scaled.Width(), 2f);
    }

    [Theory]
    [InlineData(22, 0.8333f)]
    [InlineData(30, 0.5f)]
    [InlineData(20, 1.3f)]
    public void Repeated_letters_draw_alike_one_advance_apart(int fontSize, float scale)
    {
        var text = DrawnText("nnnnnnnn", fontSize, scale);
        var advance = text.Font.MeasureText("n", fontSize).X * scale;

        var letters = InkColumns(_ui.Draw()).Runs();

        Assert.Equal(8, letters.Count);
        // Equal ink strings mean each letter got the same antialiasing, which holds only if
        // letters are shifted by whole pixels.
        Assert.All(letters, l => Assert.Equal(letters[0].Ink, l.Ink));
        for (var i = 1; i < letters.Count; i++) Assert.InRange(letters[i].Start - letters[i - 1].Start, advance - 1, advance + 1);
        // The one-pixel allowance covers the whole row of seven advances, so rounding each advance
        // separately and letting the error add up would fail here.
        Assert.InRange(letters[^1].Start - letters[0].Start, 7 * advance - 1, 7 * advance + 1);
    }

    [Theory]
    [InlineData(34, 0.5f)]
    [InlineData(34, 0.8333f)]
    [InlineData(17, 1)]
    public void Back_leaves_no_gap_wider_than_the_fonts_spacing(int fontSize, float scale)
    {
        var text = DrawnText("Back", fontSize, scale);
        var letters = InkColumns(_ui.Draw()).Runs();
        var widest = "Back".Max(c => text.Font.MeasureText(c.ToString(), fontSize).X) * scale;

        // Letters may touch at small sizes; none stands further from the next than a letter's advance and a pixel.
        Assert.InRange(letters.Count, 2, 4);
        for (var i = 1; i < letters.Count; i++) Assert.InRange(letters[i].Start - letters[i - 1].End, 0, widest + 1);
        Assert.InRange(letters[^1].End - letters[0].Start, text.PreferredWidth * scale - 0.25f * fontSize * scale, text.PreferredWidth * scale + 1);
    }

    [Theory]
    [InlineData("To AV", 40)]
    [InlineData("Back", 17)]
    public void Kerned_pairs_close_up_alike_in_the_text_component_and_the_fonts_own_layout(string content, int fontSize)
    {
        var text = DrawnText(content, fontSize, 1);
        var font = text.Font;

        // Advances of single letters hold no pair adjustment, so this sum is the unkerned width.
        var apart = content.Sum(c => font.MeasureText(c.ToString(), fontSize).X);

        Assert.Equal(font.MeasureText(content, fontSize).X, text.PreferredWidth, 0.01f);
        if (content.Contains('V')) Assert.True(text.PreferredWidth < apart - 2, $"{content} is not kerned");
        else Assert.Equal(apart, text.PreferredWidth, 0.01f);
    }

    private Columns DrawnColumns(string content, int fontSize, float scale)
    {
        var text = DrawnText(content, fontSize, scale);
        var columns = InkColumns(_ui.Draw());
        EngineObject.DestroyImmediate(text.GetComponentInParent<Canvas>()!.SceneObject);
        return columns;
    }

    private Text DrawnText(string content, int fontSize, float scale)
    {
        var canvas = _ui.NewCanvas("c");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        // The rectangle below is divided by the scale, so at any scale it covers 900 x 80 screen
        // pixels and stays within the 1000 x 120 bed.
        scaler.ScaleFactor = scale;
        // A fractional corner, as centring puts it, must not move glyphs off the pixel grid one by one.
        var text = UiBed.Add<Text>(canvas, "label", 10.3f / scale, 20.6f / scale, 900 / scale, 80 / scale);
        text.Content = content;
        text.FontSize = fontSize;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    private Columns InkColumns(byte[] pixels)
    {
        // Runs and Width take a sum of 0 as blank, so the background must have no red and the text
        // must have some.
        var ink = new int[_ui.Graphics.Width];
        for (var x = 0; x < ink.Length; x++)
            for (var y = 0; y < _ui.Graphics.Height; y++)
                ink[x] += _ui.PixelAt(pixels, x, y).R;
        return new Columns(ink);
    }

    /// <summary>Summed ink per screen column.</summary>
    private sealed record Columns(int[] Ink)
    {
        public int Width()
        {
            // Blank columns between letters count: ink of 0,3,5,0,2 has its first at 1 and last at
            // 4, so the width is 4. No ink gives 0.
            var first = Array.FindIndex(Ink, i => i > 0);
            return first < 0 ? 0 : Array.FindLastIndex(Ink, i => i > 0) + 1 - first;
        }

        /// <summary>Runs of inked columns split by blank ones: the start, the end (exclusive) and the ink profile.</summary>
        public List<(int Start, int End, string Ink)> Runs()
        {
            // For ink of 0,3,5,0,2 this gives (1, 3, "3,5") and (4, 5, "2"). The inner loop stops
            // on a blank column or past the end, so the outer increment skips no ink.
            var runs = new List<(int, int, string)>();
            for (var x = 0; x < Ink.Length; x++)
            {
                if (Ink[x] == 0) continue;
                var start = x;
                while (x < Ink.Length && Ink[x] > 0) x++;
                runs.Add((start, x, string.Join(",", Ink[start..x])));
            }
            return runs;
        }
    }
}
