using System.Numerics;
using Engine;

namespace Facets;

/// <summary>
/// Text in one font, size and colour, aligned in the field's rectangle, optionally wrapped or sized to the text.
/// Lines break at '\n'. Layout is measured once per change, not per frame. Main thread only.
/// </summary>
public class GTextField : GObject
{
    private const float DefaultFontSize = 24f;
    private const float DefaultLeading = 3f;
    /// <summary>Link underlines in design pixels, and never thinner than one screen pixel.</summary>
    private const float UnderlineThickness = 1f;

    private string _text = "";
    private Color _color = Color.Black;
    private float _fontSize = DefaultFontSize;
    private string? _font;
    private AlignType _align;
    private VertAlignType _verticalAlign;
    private AutoSizeType _autoSize = AutoSizeType.Both;
    private bool _singleLine;
    private float _leading = DefaultLeading;
    private TextPiece[]? _pieces;
    private Font? _layoutFont;
    private RenderTexture? _turnedText;
    private TextPiece[]? _turnedPieces;
    private (IGraphicsBackend? Backend, float Scale, bool Grayed, IFilter? Filter) _turnedKey;
    private Vector2 _textSize;
    private bool _resizing;
    private float _layoutScale = 1f;

    public override string? text
    {
        get => _text;
        set => Change(ref _text, value ?? "");
    }

    public Color color { get => _color; set => Change(ref _color, value); }

    /// <summary>Font size in design pixels.</summary>
    public float fontSize { get => _fontSize; set => Change(ref _fontSize, value > 0 && float.IsFinite(value) ? value : _fontSize); }

    /// <summary>The font name (see <see cref="FontManager"/>); null uses <see cref="UIConfig.defaultFont"/>.</summary>
    public string? font { get => _font; set => Change(ref _font, value); }

    public AlignType align { get => _align; set => Change(ref _align, value); }

    public VertAlignType verticalAlign { get => _verticalAlign; set => Change(ref _verticalAlign, value); }

    public AutoSizeType autoSize { get => _autoSize; set => Change(ref _autoSize, value); }

    /// <summary>When true the text never wraps.</summary>
    public bool singleLine { get => _singleLine; set => Change(ref _singleLine, value); }

    /// <summary>Extra space between lines, in design pixels.</summary>
    public float leading { get => _leading; set => Change(ref _leading, value); }

    public float textWidth
    {
        get
        {
            EnsureLayout();
            return _textSize.X;
        }
    }

    public float textHeight
    {
        get
        {
            EnsureLayout();
            return _textSize.Y;
        }
    }

    public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        base.Setup_BeforeAdd(buffer, beginPos);
        var p = PropertyBlock.Read(buffer, beginPos);
        _autoSize = p.GetEnum("autoSize", p.Has("width") ? AutoSizeType.None : AutoSizeType.Both);
        _color = p.GetColor("color", _color);
        _fontSize = p.GetFloat("fontSize", _fontSize);
        _font = p.GetString("font") ?? _font;
        _align = p.GetEnum("align", _align);
        _verticalAlign = p.GetEnum("vAlign", _verticalAlign);
        _singleLine = p.GetBool("singleLine", _singleLine);
        _leading = p.GetFloat("leading", _leading);
        text = p.GetString("text", _text);
    }

    public override void HandleSizeChanged()
    {
        if (!_resizing) _pieces = null;
    }

    /// <summary>The runs the text shows; rich text parses its markup here.</summary>
    private protected virtual List<TextRun> ParseRuns(string source, Color baseColor) => [new TextRun(source, baseColor, null)];

    /// <summary>The link data under a local point, or null.</summary>
    private protected string? LinkAt(Vector2 local)
    {
        EnsureLayout();
        foreach (var piece in _pieces!)
        {
            if (piece.Link is not null && piece.Box.Contains(local)) return piece.Link;
        }
        return null;
    }

    public override void Dispose()
    {
        _turnedText?.Dispose();
        _turnedText = null;
        base.Dispose();
    }

    private protected override void DrawContent(DrawContext context)
    {
        // Measured at the size the glyphs are drawn at: advances do not scale exactly with the size, and pieces
        // measured at another size leave gaps or overlaps where a link or a colour begins.
        var scale = context.PixelScale;
        if (scale > 0 && float.IsFinite(scale) && scale != _layoutScale)
        {
            _layoutScale = scale;
            _pieces = null;
        }
        EnsureLayout();
        // Glyphs only draw upright, so turned text is drawn once into a target and that target is turned.
        if (context.IsRotated && !context.InRenderTarget && width >= 1 && height >= 1)
        {
            DrawTurned(context);
            return;
        }
        DrawPieces(context);
    }

    private void DrawPieces(DrawContext context)
    {
        var font = _layoutFont!;
        // At least a screen pixel: a thinner line covers a row of pixel centres or none, depending on where it falls.
        var underline = context.PixelScale > 0 ? MathF.Max(UnderlineThickness, 1 / context.PixelScale) : UnderlineThickness;
        foreach (ref readonly var piece in _pieces.AsSpan())
        {
            context.DrawText(font, piece.Text, new Vector2(piece.Box.X, piece.Box.Y), _fontSize, piece.Color);
            if (piece.Link is not null)
            {
                var baseline = piece.Box.YMax - underline;
                context.DrawLine(new Vector2(piece.Box.X, baseline), new Vector2(piece.Box.XMax, baseline), underline, piece.Color);
            }
        }
    }

    private void DrawTurned(DrawContext context)
    {
        var backend = context.Backend;
        var scale = context.PixelScale;
        var key = (backend, scale, context.Grayed, context.Filter);
        if (_turnedText is null || !ReferenceEquals(_turnedPieces, _pieces) || _turnedKey != key)
        {
            _turnedText?.Dispose();
            _turnedText = new RenderTexture(backend, Math.Max(1, (int)MathF.Ceiling(width * scale)), Math.Max(1, (int)MathF.Ceiling(height * scale)));
            _turnedPieces = _pieces;
            _turnedKey = key;
            var inner = new DrawContext(backend) { Matrix = Matrix3x2.CreateScale(scale), Grayed = context.Grayed, Filter = context.Filter, InRenderTarget = true };
            backend.BeginRenderTarget(_turnedText.Handle);
            try
            {
                backend.Clear(Color.Clear);
                DrawPieces(inner);
            }
            finally
            {
                backend.EndRenderTarget();
            }
        }
        var tint = Color.White with { A = (byte)(byte.MaxValue * Math.Clamp(context.Alpha, 0f, 1f)) };
        context.DrawRenderTarget(_turnedText, new Rect(0, 0, width, height), tint);
    }

    private void EnsureLayout()
    {
        if (_pieces is null) Layout();
    }

    private void Layout()
    {
        var wrap = !_singleLine && _autoSize != AutoSizeType.Both;
        // Drawn in the font it was measured with, so glyphs never overrun the measured layout.
        _layoutFont = FontManager.GetFont(_font).DrawnFont;
        var layout = TextLayout.Layout(ParseRuns(_text, _color), _layoutFont, _fontSize, _leading, _autoSize == AutoSizeType.Both ? 0 : width, wrap, _align, _verticalAlign, height, _layoutScale);
        // An array, not the layout's list: drawing walks it every frame and one indirection less shows.
        _pieces = [.. layout.Pieces];
        _textSize = new Vector2(layout.Width, layout.Height);
        if (_autoSize == AutoSizeType.None) return;
        _resizing = true;
        try
        {
            SetSize(_autoSize == AutoSizeType.Both ? MathF.Ceiling(_textSize.X) : width, MathF.Ceiling(_textSize.Y));
        }
        finally
        {
            _resizing = false;
        }
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _pieces = null;
        if (_autoSize != AutoSizeType.None) EnsureLayout();
    }
}
