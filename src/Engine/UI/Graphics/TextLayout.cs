using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Lays styled characters out in a rectangle: line breaks at spaces and around CJK characters (inside a word only when
/// it is longer than a line), alignment, line spacing, truncation, through the font's glyph cache. All positions are
/// screen pixels relative to the rectangle's top-left, y down, on whole pixels once that corner is. Main thread only.
/// </summary>
internal sealed class TextLayout
{
    private const int FirstCjkCodepoint = 0x2E80;

    private readonly List<StyledChar> _chars = [];
    private readonly List<float> _advances = [];
    private readonly List<(int Start, int End, float Width, float Height)> _lines = [];
    private readonly StringBuilder _pending = new();

    /// <summary>The glyphs of the last <see cref="Arrange"/>.</summary>
    public List<GlyphQuad> Quads { get; } = [];

    public void SetText(string text, bool rich) => RichText.Parse(text, rich, _chars);

    /// <summary>The size in screen pixels the text takes when lines break at <paramref name="width"/> (infinity: only at '\n').</summary>
    public Vector2 Measure(Font font, float fontSize, float scale, float width, float lineSpacing)
    {
        BreakLines(font, fontSize, scale, width);
        var widest = 0f;
        foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
        return new Vector2(widest, TotalHeight(_lines.Count, lineSpacing));
    }

    public void Arrange(in TextSettings settings)
    {
        Quads.Clear();
        var pixelWidth = settings.Width * settings.Scale;
        var pixelHeight = settings.Height * settings.Scale;
        var wrapWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? pixelWidth : float.PositiveInfinity;
        BreakLines(settings.Font, settings.FontSize, settings.Scale, wrapWidth);

        var shown = _lines.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
            while (shown > 0 && TotalHeight(shown, settings.LineSpacing) > pixelHeight + 0.01f) shown--;
        var blockHeight = TotalHeight(shown, settings.LineSpacing);
        var vertical = (int)settings.Alignment / 3;
        var horizontal = (int)settings.Alignment % 3;
        var top = vertical switch { 0 => 0f, 1 => (pixelHeight - blockHeight) / 2, _ => pixelHeight - blockHeight };

        for (var l = 0; l < shown; l++)
        {
            var (start, end, width, height) = _lines[l];
            var x = horizontal switch { 0 => 0f, 1 => (pixelWidth - width) / 2, _ => pixelWidth - width };
            for (var i = start; i < end; i++)
            {
                var c = _chars[i];
                var atlas = settings.Font.GetAtlas(PixelSize(c, settings.FontSize, settings.Scale), out var glyphScale);
                if (!GlyphAtlas.IsLineBreak(new Rune(c.Codepoint)))
                {
                    var glyph = atlas[c.Codepoint];
                    if (glyph.Page != AtlasGlyph.NoPage)
                    {
                        // Characters of a smaller size in the line stand on the line's bottom, as on a common baseline.
                        var lineTop = top + (height - atlas.LineHeight * glyphScale);
                        var destination = atlas.Place(glyph, x, lineTop, glyphScale);
                        Quads.Add(new GlyphQuad(atlas.Pages[glyph.Page].Texture, glyph.Source, destination, c.Color));
                    }
                }
                x += _advances[i];
            }
            top += height * settings.LineSpacing;
        }
    }

    private float TotalHeight(int lineCount, float lineSpacing)
    {
        var total = 0f;
        for (var l = 0; l < lineCount; l++) total += l == lineCount - 1 ? _lines[l].Height : _lines[l].Height * lineSpacing;
        return total;
    }

    private static float PixelSize(StyledChar c, float fontSize, float scale) => (c.Size ?? fontSize) * scale;

    private void BreakLines(Font font, float fontSize, float scale, float width)
    {
        CacheGlyphs(font, fontSize, scale);
        _lines.Clear();
        var baseHeight = font.GetLineHeight(fontSize * scale);
        int lineStart = 0, breakAt = -1;
        float x = 0;
        for (var i = 0; i < _chars.Count; i++)
        {
            var codepoint = _chars[i].Codepoint;
            if (codepoint == '\n')
            {
                AddLine(lineStart, i, font, fontSize, scale, baseHeight);
                lineStart = i + 1;
                breakAt = -1;
                x = 0;
                continue;
            }
            var isSpace = codepoint == ' ' || codepoint == '\t';
            var isCjk = codepoint >= FirstCjkCodepoint;
            if (isCjk && i > lineStart) breakAt = i;
            if (x + _advances[i] > width && i > lineStart && !isSpace)
            {
                var next = breakAt > lineStart ? breakAt : i;
                AddLine(lineStart, next, font, fontSize, scale, baseHeight);
                lineStart = next;
                breakAt = -1;
                x = 0;
                for (var j = lineStart; j < i; j++) x += _advances[j];
            }
            x += _advances[i];
            if (isSpace || isCjk) breakAt = i + 1;
        }
        AddLine(lineStart, _chars.Count, font, fontSize, scale, baseHeight);
    }

    // A line's width leaves out its trailing spaces; its height is that of its largest characters.
    private void AddLine(int start, int end, Font font, float fontSize, float scale, float baseHeight)
    {
        var height = start == end ? baseHeight : 0;
        for (var i = start; i < end; i++)
            height = MathF.Max(height, font.GetLineHeight(PixelSize(_chars[i], fontSize, scale)));
        var visibleEnd = end;
        while (visibleEnd > start && _chars[visibleEnd - 1].Codepoint is ' ' or '\t' or '\r') visibleEnd--;
        var width = 0f;
        for (var i = start; i < visibleEnd; i++) width += _advances[i];
        _lines.Add((start, end, width, height));
    }

    // Rasterises what is missing, one batch per size, and measures every character's advance with its kerning.
    private void CacheGlyphs(Font font, float fontSize, float scale)
    {
        _advances.Clear();
        for (var i = 0; i < _chars.Count; i++)
        {
            var pixelSize = PixelSize(_chars[i], fontSize, scale);
            var atlas = font.GetAtlas(pixelSize, out _);
            _pending.Clear();
            for (var j = i; j < _chars.Count && PixelSize(_chars[j], fontSize, scale) == pixelSize; j++)
            {
                var codepoint = _chars[j].Codepoint;
                if (!atlas.Contains(codepoint) && !GlyphAtlas.IsLineBreak(new Rune(codepoint))) _pending.Append(new Rune(codepoint).ToString());
            }
            if (_pending.Length > 0) atlas.EnsureGlyphs(_pending.ToString());
            var toPixels = pixelSize / atlas.PixelSize;
            for (var j = i; j < _chars.Count && PixelSize(_chars[j], fontSize, scale) == pixelSize; j++, i++)
            {
                var codepoint = _chars[j].Codepoint;
                if (GlyphAtlas.IsLineBreak(new Rune(codepoint)))
                {
                    _advances.Add(0);
                    continue;
                }
                // Kerning moves the next character of the same size; across a size change there is none.
                var advance = atlas[codepoint].Advance;
                if (j + 1 < _chars.Count && PixelSize(_chars[j + 1], fontSize, scale) == pixelSize && !GlyphAtlas.IsLineBreak(new Rune(_chars[j + 1].Codepoint)))
                    advance += atlas.Kerning(codepoint, _chars[j + 1].Codepoint);
                _advances.Add(advance * toPixels);
            }
            i--;
        }
    }
}
