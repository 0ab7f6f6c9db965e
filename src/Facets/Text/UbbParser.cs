/*
 * Splits text into coloured, optionally linked runs in one left-to-right pass. Plain characters
 * gather in a pending buffer, while open colours and links sit on two separate stacks whose tops
 * style the next run. A recognised tag first turns the buffer into a run and then changes a stack,
 * so a run carries the style in force while its characters were read.
 */
using Engine;

namespace Facets;

/// <summary>
/// Reads the rich-text markup of text fields: [color=#RRGGBB]…[/color] and [url=data]…[/url]. Anything else,
/// including unknown or unclosed tags, stays literal text, so no input is lost.
/// </summary>
internal static class UbbParser
{
    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var links = new Stack<string>();
        var pending = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            // Apply comes last because it changes the stacks. A bracket that starts no usable tag
            // becomes literal alone and scanning resumes right after it, so in "[[url=a]" the
            // second bracket still opens a link.
            if (text[i] == '[' && TryReadTag(text, i, out var tag, out var value, out var closing, out var end) && Apply(tag, value, closing))
            {
                i = end;
                continue;
            }
            pending.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        bool Apply(string tag, string? value, bool closing)
        {
            switch (tag)
            {
                case "color" when closing && colors.Count > 0: Flush(); colors.Pop(); return true;
                case "color" when !closing && value is not null && TryColor(value, out var color): Flush(); colors.Push(color); return true;
                case "url" when closing && links.Count > 0: Flush(); links.Pop(); return true;
                case "url" when !closing: Flush(); links.Push(value ?? ""); return true;
                default: return false;
            }
        }

        void Flush()
        {
            if (pending.Length == 0) return;
            var link = links.Count > 0 ? links.Peek() : null;
            // An open colour tag beats the link colour, even when it was opened outside the link.
            var color = colors.Count > 0 ? colors.Peek() : link is null ? baseColor : UIConfig.linkColor;
            runs.Add(new TextRun(pending.ToString(), color, link));
            pending.Clear();
        }
    }

    private static bool TryReadTag(string text, int start, out string tag, out string? value, out bool closing, out int end)
    {
        tag = "";
        value = null;
        closing = false;
        end = text.IndexOf(']', start);
        if (end < 0) return false;
        var body = text[(start + 1)..end];
        end++;
        if (body.StartsWith('/'))
        {
            closing = true;
            body = body[1..];
        }
        // Only the first equals sign splits, so "url=a=b" gives the value "a=b".
        var equals = body.IndexOf('=');
        if (equals >= 0)
        {
            value = body[(equals + 1)..];
            body = body[..equals];
        }
        tag = body.ToLowerInvariant();
        return tag is "color" or "url";
    }

    private static bool TryColor(string value, out Color color)
    {
        // A malformed colour makes Apply refuse the tag, which then stays literal, instead of
        // ending the whole parse.
        try
        {
            color = Color.FromHex(value);
            return true;
        }
        catch (FormatException)
        {
            color = default;
            return false;
        }
    }
}
