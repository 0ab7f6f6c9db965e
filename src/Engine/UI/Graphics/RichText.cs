using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Splits text into characters styled by &lt;color=...&gt; (#RRGGBB, #RRGGBBAA or a colour name) and &lt;size=N&gt; tags,
/// each closed by its end tag; tags nest. Bold and italic tags (&lt;b&gt;, &lt;i&gt;) are taken out and the text drawn
/// plain, as the fonts have one face. A tag that is not well formed, or an end tag without its start, stays as text.
/// </summary>
internal static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["clear"] = Color.Clear,
    };

    public static void Parse(string text, bool rich, List<StyledChar> into)
    {
        into.Clear();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, colors, sizes, out var end))
            {
                i = end;
                continue;
            }
            // A broken surrogate (text cut in the middle of a character) shows as the replacement character.
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length);
            into.Add(new StyledChar(rune.Value, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            i += Math.Max(1, length);
        }
    }

    private static bool TryTag(string text, int start, Stack<Color> colors, Stack<float> sizes, out int end)
    {
        end = text.IndexOf('>', start);
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        end++;
        switch (tag)
        {
            case "b" or "/b" or "i" or "/i":
                return true;
            case "/color" when colors.Count > 0:
                colors.Pop();
                return true;
            case "/size" when sizes.Count > 0:
                sizes.Pop();
                return true;
        }
        if (tag.StartsWith("color=") && ParseColor(tag["color=".Length..].Trim('"')) is { } color)
        {
            colors.Push(color);
            return true;
        }
        if (tag.StartsWith("size=") && float.TryParse(tag["size=".Length..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) &&
            size > 0 && float.IsFinite(size))
        {
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static Color? ParseColor(ReadOnlySpan<char> value)
    {
        if (value.StartsWith("#"))
        {
            try
            {
                return Color.FromHex(value.ToString());
            }
            catch (FormatException)
            {
                return null;
            }
        }
        return Named.TryGetValue(value.ToString(), out var named) ? named : null;
    }
}
