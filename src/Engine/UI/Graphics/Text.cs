using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The engine's text component: <see cref="Content"/> drawn in the rectangle with a font (the default CJK-capable one
/// when none is named), size, colour, alignment, wrapping and overflow, line spacing, optional best fit, and rich-text
/// &lt;color=...&gt; and &lt;size=...&gt; tags. Glyphs come from the font's dynamic glyph cache, so any character the
/// font has renders. The layout is kept until something it depends on changes.
/// </summary>
public class Text : Graphic, ILayoutElement, ISceneChecked
{
    private const int DefaultFontSize = 14;
    private const int DefaultMinSize = 10;
    private const int DefaultMaxSize = 40;

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private string text = "";
    [SerializeField] private string font = "";
    [SerializeField] private int fontSize = DefaultFontSize;
    [SerializeField] private TextAnchor alignment;
    [SerializeField] private HorizontalWrapMode horizontalOverflow;
    [SerializeField] private VerticalWrapMode verticalOverflow;
    [SerializeField] private float lineSpacing = 1;
    [SerializeField] private bool supportRichText = true;
    [SerializeField] private bool resizeTextForBestFit;
    [SerializeField] private int resizeTextMinSize = DefaultMinSize;
    [SerializeField] private int resizeTextMaxSize = DefaultMaxSize;
#pragma warning restore IDE1006

    private readonly TextLayout _layout = new();
    private Font? _font;
    private string? _parsedText;
    private bool _parsedRich;
    private TextSettings _arranged;
    private float _bestFitSize;
    private bool _isArranged;
    private (TextSettings Key, Vector2 Size) _measuredOneLine;
    private (TextSettings Key, Vector2 Size) _measuredWrapped;

    /// <summary>The text shown, rich-text tags included.</summary>
    public string Content
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font; the library's default font unless one is set or the scene named one.</summary>
    public Font Font
    {
        get => _font ??= string.IsNullOrEmpty(font) ? FontLibrary.Default : FontLibrary.Find(font) ?? FontLibrary.Default;
        set
        {
            _font = value ?? throw new ArgumentNullException(nameof(value));
            font = value.Name;
        }
    }

    /// <summary>The size in canvas units (the height from ascender to descender); must be positive.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The font size must be positive.");
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => horizontalOverflow = value;
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => verticalOverflow = value;
    }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing must be finite.");
    }

    /// <summary>Whether colour and size tags style the text; off, they show as written.</summary>
    public bool SupportRichText
    {
        get => supportRichText;
        set => supportRichText = value;
    }

    /// <summary>Draws at the largest size between the minimum and maximum at which the text fits its rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => resizeTextForBestFit = value;
    }

    public int ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => resizeTextMinSize = Math.Max(1, value);
    }

    public int ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set => resizeTextMaxSize = Math.Max(1, value);
    }

    /// <summary>The font size the last drawing used: <see cref="FontSize"/>, or the best fit's choice.</summary>
    public float DrawnFontSize => _isArranged ? _bestFitSize : fontSize;

    /// <summary>The width the text needs on one line per '\n', in canvas units.</summary>
    public float PreferredWidth => MeasureAt(float.PositiveInfinity, ref _measuredOneLine).X;

    /// <summary>The height the text needs when it wraps at the rectangle's width (if it wraps), in canvas units.</summary>
    public float PreferredHeight => horizontalOverflow == HorizontalWrapMode.Wrap
        ? MeasureAt(RectTransform.Rect.Width, ref _measuredWrapped).Y
        : MeasureAt(float.PositiveInfinity, ref _measuredOneLine).Y;

    public float MinWidth => 0;

    public float FlexibleWidth => 0;

    public float MinHeight => 0;

    public float FlexibleHeight => 0;

    /// <summary>The font name a scene gave, for checking that it is loaded.</summary>
    internal string FontName => font;

    internal override void DrawTo(IGraphicsBackend backend, Rect screenRect, float scale, float alpha)
    {
        var quads = Arrange(scale);
        var ownColor = Fade(Color, alpha);
        // Glyphs are placed on whole pixels from the rectangle's corner, so the corner is put on one too.
        float left = MathF.Round(screenRect.X), top = MathF.Round(screenRect.Y);
        Texture2D? page = null;
        TextureHandle handle = default;
        for (var i = 0; i < quads.Count; i++)
        {
            var quad = quads[i];
            if (quad.Page.IsDisposed)
            {
                _isArranged = false;
                quads = Arrange(scale);
                if (i >= quads.Count) return;
                quad = quads[i];
            }
            // Glyphs of a text mostly share one page: it is uploaded once for all of them.
            if (!ReferenceEquals(quad.Page, page))
            {
                page = quad.Page;
                handle = page.Upload(backend);
            }
            var destination = new Rect(quad.Destination.X + left, quad.Destination.Y + top, quad.Destination.Width, quad.Destination.Height);
            backend.DrawTexture(handle, quad.Source, destination, 0, quad.Color is { } tagged ? Fade(tagged, alpha) : ownColor);
        }
    }

    /// <summary>Lays the text out for drawing at <paramref name="scale"/> unless nothing changed since the last time.</summary>
    internal List<GlyphQuad> Arrange(float scale)
    {
        _ = Parse();
        var rect = RectTransform.Rect;
        var settings = new TextSettings(Font, fontSize, scale, rect.Width, rect.Height, alignment, horizontalOverflow, verticalOverflow, lineSpacing);
        if (_isArranged && _arranged == settings) return _layout.Quads;
        var arranged = resizeTextForBestFit ? settings with { FontSize = BestFit(settings) } : settings;
        _layout.Arrange(arranged);
        _arranged = settings;
        _bestFitSize = arranged.FontSize;
        _isArranged = true;
        return _layout.Quads;
    }

    // The largest whole size in the range whose layout fits the rectangle.
    private float BestFit(in TextSettings settings)
    {
        int low = Math.Min(resizeTextMinSize, resizeTextMaxSize), high = Math.Max(resizeTextMinSize, resizeTextMaxSize);
        var wrapWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.Width * settings.Scale : float.PositiveInfinity;
        var best = low;
        while (low <= high)
        {
            var size = (low + high) / 2;
            var measured = _layout.Measure(settings.Font, size, settings.Scale, wrapWidth, settings.LineSpacing);
            if (measured.X <= settings.Width * settings.Scale + 0.01f && measured.Y <= settings.Height * settings.Scale + 0.01f)
            {
                best = size;
                low = size + 1;
            }
            else
            {
                high = size - 1;
            }
        }
        return best;
    }

    // Layouts ask every frame, so the last answer per kind of measure is kept until an input changes.
    private Vector2 MeasureAt(float width, ref (TextSettings Key, Vector2 Size) cache)
    {
        var changed = Parse();
        var key = new TextSettings(Font, fontSize, 1, width, 0, default, default, default, lineSpacing);
        if (!changed && cache.Key == key) return cache.Size;
        cache = (key, _layout.Measure(Font, fontSize, 1, width, lineSpacing));
        return cache.Size;
    }

    // True when the characters changed since the last parse; every cached layout and measure is then stale.
    private bool Parse()
    {
        if (ReferenceEquals(_parsedText, text) && _parsedRich == supportRichText) return false;
        _layout.SetText(text, supportRichText);
        _parsedText = text;
        _parsedRich = supportRichText;
        _isArranged = false;
        _measuredOneLine = default;
        _measuredWrapped = default;
        return true;
    }

    (string Field, string Problem)? ISceneChecked.FindProblem()
    {
        if (!string.IsNullOrEmpty(font) && FontLibrary.Find(font) is null && font != FontLibrary.Default.Name)
            return ("font", $"font '{font}' is not loaded");
        if (fontSize <= 0) return ("fontSize", $"{fontSize} is not a positive size");
        if (!float.IsFinite(lineSpacing)) return ("lineSpacing", $"{lineSpacing} is not a finite number");
        return null;
    }
}
