using System.Globalization;
using System.Text;
using Engine;

namespace Facets;

/// <summary>
/// Breaks runs into lines (at spaces, between CJK characters, and inside words too long for a line) and aligns them.
/// Pure measuring through the font, at the size the text is drawn on screen (<c>size × drawScale</c>) and given back
/// in unscaled units; the result is drawn piece by piece.
/// </summary>
internal static class TextLayout
{
    public static (List<TextPiece> Pieces, float Width, float Height) Layout(
        IReadOnlyList<TextRun> runs, Font font, float size, float leading, float maxWidth, bool wrap, AlignType align, VertAlignType vAlign, float boxHeight, float drawScale)
    {
        var drawnSize = size * drawScale;
        var lineHeight = font.GetLineHeight(drawnSize) / drawScale;
        var lines = new List<List<TextPiece>>();
        var line = new List<TextPiece>();
        var lineWidth = 0f;
        foreach (var run in runs)
        {
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n")
                {
                    lines.Add(line);
                    line = [];
                    lineWidth = 0;
                    continue;
                }
                var tokenWidth = font.MeasureText(token, drawnSize).X / drawScale;
                if (wrap && lineWidth > 0 && lineWidth + tokenWidth > maxWidth && !string.IsNullOrWhiteSpace(token))
                {
                    var carried = GluedTail(line, token);
                    lines.Add(line[..^carried]);
                    line = Carry(line[^carried..]);
                    lineWidth = line.Count == 0 ? 0 : line[^1].Box.XMax;
                }
                line.Add(new TextPiece(token, new Rect(lineWidth, 0, tokenWidth, lineHeight), run.Color, run.Link));
                lineWidth += tokenWidth;
            }
        }
        lines.Add(line);

        var pieces = new List<TextPiece>();
        var widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, l.Count == 0 ? 0 : l[^1].Box.XMax);
        var textHeight = lines.Count * lineHeight + (lines.Count - 1) * leading;
        var boxWidth = wrap ? maxWidth : MathF.Max(maxWidth, widest);
        var top = vAlign switch { VertAlignType.Middle => (boxHeight - textHeight) / 2, VertAlignType.Bottom => boxHeight - textHeight, _ => 0 };
        top = MathF.Max(0, top);
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var width = l.Count == 0 ? 0 : l[^1].Box.XMax;
            var left = align switch { AlignType.Center => (boxWidth - width) / 2, AlignType.Right => boxWidth - width, _ => 0 };
            var y = top + i * (lineHeight + leading);
            Merge(l, left, y, pieces);
        }
        return (pieces, widest, textHeight);
    }

    // Neighbouring tokens of one style become one draw call.
    private static void Merge(List<TextPiece> line, float left, float y, List<TextPiece> into)
    {
        var text = new StringBuilder();
        for (var i = 0; i < line.Count; i++)
        {
            var start = line[i];
            var end = start;
            text.Clear().Append(start.Text);
            while (i + 1 < line.Count && line[i + 1].Color == start.Color && line[i + 1].Link == start.Link)
            {
                end = line[++i];
                text.Append(end.Text);
            }
            into.Add(new TextPiece(text.ToString(), new Rect(left + start.Box.X, y, end.Box.XMax - start.Box.X, start.Box.Height), start.Color, start.Link));
        }
    }

    /// <summary>
    /// How many pieces at the end of the line join <paramref name="next"/> without a break opportunity (a word that
    /// ends in another run, such as a link followed by its full stop), so they move to the next line with it. None when
    /// that would be the whole line: a word longer than a line still breaks.
    /// </summary>
    private static int GluedTail(List<TextPiece> line, string next)
    {
        var count = 0;
        for (var i = line.Count - 1; i >= 0 && IsGlued(line[i].Text, next); i--)
        {
            count++;
            next = line[i].Text;
        }
        return count == line.Count ? 0 : count;
    }

    private static bool IsGlued(string before, string after)
    {
        if (before.Length == 0 || after.Length == 0) return false;
        var last = Rune.GetRuneAt(before, before.Length - (char.IsLowSurrogate(before[^1]) ? 2 : 1));
        return !Rune.IsWhiteSpace(last) && !IsBreakable(last) && !IsBreakable(Rune.GetRuneAt(after, 0));
    }

    // Pieces that start a new line, moved to its left edge.
    private static List<TextPiece> Carry(List<TextPiece> pieces)
    {
        if (pieces.Count == 0) return [];
        var shift = pieces[0].Box.X;
        return [.. pieces.Select(p => p with { Box = new Rect(p.Box.X - shift, p.Box.Y, p.Box.Width, p.Box.Height) })];
    }

    /// <summary>Words with their trailing spaces, single CJK characters, and line breaks.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var word = new StringBuilder();
        var endsWithSpace = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            if (rune.Value == '\n')
            {
                if (word.Length > 0) yield return word.ToString();
                word.Clear();
                endsWithSpace = false;
                yield return "\n";
                continue;
            }
            if (IsBreakable(rune))
            {
                if (word.Length > 0) yield return word.ToString();
                word.Clear();
                endsWithSpace = false;
                yield return rune.ToString();
                continue;
            }
            var isSpace = Rune.IsWhiteSpace(rune);
            if (endsWithSpace && !isSpace)
            {
                yield return word.ToString();
                word.Clear();
            }
            word.Append(rune.ToString());
            endsWithSpace = isSpace;
        }
        if (word.Length > 0) yield return word.ToString();
    }

    // CJK text breaks between any two characters.
    private static bool IsBreakable(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return rune.Value >= 0x2E80 && category is UnicodeCategory.OtherLetter or UnicodeCategory.OtherPunctuation
            or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation;
    }
}
