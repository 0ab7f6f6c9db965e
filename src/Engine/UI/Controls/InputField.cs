using System.Numerics;
using System.Text;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A single line of editable text shown by <see cref="TextComponent"/>, with <see cref="Placeholder"/> drawn while it
/// is empty. Selecting the field starts editing: typed characters (the window's character input) go in at the caret,
/// filtered by <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>; the arrows, Home and End move the
/// caret (with Shift, the selection), Backspace and Delete remove, Ctrl+A/C/X/V select all, copy, cut and paste
/// through the system clipboard, and a press or drag with the pointer places the caret or selects. The caret blinks
/// on unscaled time. Enter, Escape or losing the selection ends the edit and raises <see cref="OnEndEdit"/>; each
/// change raises <see cref="OnValueChanged"/>. No input method editor. Main thread only.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, ISubmitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Text? textComponent;
    [SerializeField] private Graphic? placeholder;
    [SerializeField] private string text = "";
    [SerializeField] private int characterLimit;
    [SerializeField] private ContentType contentType;
    [SerializeField] private bool readOnly;
    [SerializeField] private float caretBlinkRate = 0.85f;
    [SerializeField] private float caretWidth = 1;
    [SerializeField] private Color caretColor = new(50, 50, 50);
    [SerializeField] private Color selectionColor = new(168, 206, 255, 192);
    [SerializeField] private EngineEvent<string> onValueChanged = new();
    [SerializeField] private EngineEvent<string> onEndEdit = new();
#pragma warning restore IDE1006

    // A mark after the measured characters, so that trailing spaces count: a line's width leaves them out.
    private const string Sentinel = "|";

    // A held editing key repeats after a delay, as a desktop's text boxes do (unscaled seconds).
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private readonly TextLayout _measure = new();
    private readonly List<float> _offsets = [];
    private (string Text, Font Font, int Size) _measured;
    private bool _focused;
    private int _caret;
    private int _anchor;
    private float _blinkStart;
    private KeyCode _repeatKey;
    private float _nextRepeat;
    private Image? _caretMark;
    private Image? _selectionMark;

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            ShowText();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            ShowText();
        }
    }

    /// <summary>The text; a value set here is filtered and cut as typing would be.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters (UTF-16 units) the text may have; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            SetText(text, notify: true);
        }
    }

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool ReadOnly
    {
        get => readOnly;
        set => readOnly = value;
    }

    /// <summary>Blinks a second; 0 keeps the caret shown.</summary>
    public float CaretBlinkRate
    {
        get => caretBlinkRate;
        set => caretBlinkRate = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The blink rate must be a finite, non-negative number.");
    }

    public float CaretWidth
    {
        get => caretWidth;
        set => caretWidth = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The caret width must be positive.");
    }

    public Color CaretColor
    {
        get => caretColor;
        set => caretColor = value;
    }

    public Color SelectionColor
    {
        get => selectionColor;
        set => selectionColor = value;
    }

    public EngineEvent<string> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public EngineEvent<string> OnEndEdit
    {
        get => onEndEdit;
        set => onEndEdit = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused => _focused;

    /// <summary>Where the caret is, as an index into the text; the moving end of the selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => PlaceCaret(value, keepAnchor: false);
    }

    /// <summary>The fixed end of the selection; the caret's place when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The selected text, empty when nothing is selected.</summary>
    public string SelectedText => text[SelectionStart..SelectionEnd];

    private int SelectionStart => Math.Min(_caret, _anchor);

    private int SelectionEnd => Math.Max(_caret, _anchor);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing: selects the field if it is not, and puts the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (EventSystem.Current is { } system && system.CurrentSelectedGameObject != SceneObject) Select();
        Activate();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>; the field stays selected.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        ShowMarks();
        onEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) Activate();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // A field without navigation is not selected by the press, but still edited.
        if (!_focused) Activate();
        PlaceCaret(IndexAt(eventData.Position), keepAnchor: Shift());
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData) && _focused) PlaceCaret(IndexAt(eventData.Position), keepAnchor: true);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    /// <summary>Takes the frame's keys and typed characters while editing; it uses the event, so they reach nothing else.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        eventData.Use();
        if (ProcessKeys()) return;
        var typed = Input.InputString;
        if (typed.Length > 0) Insert(typed);
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
        ShowMarks();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected virtual void LateUpdate() => ShowMarks();

    protected override (string Field, string Problem)? FindProblem()
    {
        if (characterLimit < 0) return ("characterLimit", $"{characterLimit} is negative");
        if (!float.IsFinite(caretBlinkRate) || caretBlinkRate < 0) return ("caretBlinkRate", $"{caretBlinkRate} is not a finite, non-negative number");
        if (!float.IsFinite(caretWidth) || caretWidth <= 0) return ("caretWidth", $"{caretWidth} is not a positive width");
        return base.FindProblem() ?? EventProblem(onValueChanged, "onValueChanged") ?? EventProblem(onEndEdit, "onEndEdit");
    }

    private void Activate()
    {
        if (_focused) return;
        _focused = true;
        _caret = _anchor = text.Length;
        _blinkStart = Time.UnscaledTime;
    }

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == InputButton.Left;

    private static bool Shift() => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    private static bool Control() => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    // True when the edit ended.
    private bool ProcessKeys()
    {
        var shift = Shift();
        if (Control())
        {
            if (Input.GetKeyDown(KeyCode.A))
            {
                _anchor = 0;
                PlaceCaret(text.Length, keepAnchor: true);
            }
            if (Input.GetKeyDown(KeyCode.C) && SelectionStart < SelectionEnd) Clipboard.Text = SelectedText;
            if (Input.GetKeyDown(KeyCode.X) && SelectionStart < SelectionEnd && !readOnly)
            {
                Clipboard.Text = SelectedText;
                Replace("");
            }
            if (Input.GetKeyDown(KeyCode.V)) Insert(Clipboard.Text);
        }
        if (Pressed(KeyCode.Backspace)) Remove(forward: false);
        if (Pressed(KeyCode.Delete)) Remove(forward: true);
        if (Pressed(KeyCode.LeftArrow)) Step(-1, shift);
        if (Pressed(KeyCode.RightArrow)) Step(1, shift);
        if (Input.GetKeyDown(KeyCode.Home)) PlaceCaret(0, shift);
        if (Input.GetKeyDown(KeyCode.End)) PlaceCaret(text.Length, shift);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return true;
        }
        return false;
    }

    // Down this frame, or held long enough for its next repeat.
    private bool Pressed(KeyCode key)
    {
        var now = Time.UnscaledTime;
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _nextRepeat = now + RepeatDelay;
            return true;
        }
        if (key != _repeatKey || !Input.GetKey(key) || now < _nextRepeat) return false;
        _nextRepeat = now + RepeatInterval;
        return true;
    }

    private void Step(int direction, bool extend)
    {
        if (!extend && SelectionStart < SelectionEnd)
        {
            PlaceCaret(direction < 0 ? SelectionStart : SelectionEnd, keepAnchor: false);
            return;
        }
        var next = _caret + direction;
        // A surrogate pair is one character.
        if (direction < 0 && next > 0 && char.IsLowSurrogate(text[next]) && char.IsHighSurrogate(text[next - 1])) next--;
        if (direction > 0 && next < text.Length && char.IsLowSurrogate(text[next]) && char.IsHighSurrogate(text[next - 1])) next++;
        PlaceCaret(next, extend);
    }

    private void PlaceCaret(int index, bool keepAnchor)
    {
        _caret = Math.Clamp(index, 0, text.Length);
        if (!keepAnchor) _anchor = _caret;
        _blinkStart = Time.UnscaledTime;
    }

    private void Remove(bool forward)
    {
        if (readOnly) return;
        if (SelectionStart == SelectionEnd)
        {
            if (forward ? _caret >= text.Length : _caret <= 0) return;
            Step(forward ? 1 : -1, extend: true);
        }
        Replace("");
    }

    /// <summary>Puts what the content type accepts of <paramref name="input"/> in place of the selection, up to the character limit.</summary>
    private void Insert(string input)
    {
        if (readOnly || input.Length == 0) return;
        Replace(input);
    }

    private void Replace(string input)
    {
        var start = SelectionStart;
        var before = text[..start];
        var after = text[SelectionEnd..];
        var accepted = Accept(before, input, after);
        if (accepted.Length == 0 && start == SelectionEnd) return;
        SetText(before + accepted + after, notify: true, filter: false);
        PlaceCaret(start + accepted.Length, keepAnchor: false);
    }

    // What of the input may go between before and after: valid characters, whole surrogate pairs, within the limit.
    private string Accept(string before, string input, string after)
    {
        var room = characterLimit > 0 ? characterLimit - before.Length - after.Length : int.MaxValue;
        var accepted = new StringBuilder();
        for (var i = 0; i < input.Length; i++)
        {
            var pair = char.IsHighSurrogate(input[i]) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]);
            var length = pair ? 2 : 1;
            if (accepted.Length + length > room) break;
            if (pair)
            {
                if (contentType == ContentType.Standard) accepted.Append(input, i, 2);
                i++;
                continue;
            }
            if (IsValid(input[i], before.Length + accepted.Length, before, accepted, after)) accepted.Append(input[i]);
        }
        return accepted.ToString();
    }

    private bool IsValid(char c, int position, string before, StringBuilder accepted, string after)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        bool Has(char mark) => before.Contains(mark) || after.Contains(mark) || accepted.ToString().Contains(mark);
        // Nothing may go in front of a minus sign.
        var beforeMinus = position == 0 && after.StartsWith('-');
        return contentType switch
        {
            ContentType.Standard => true,
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.IntegerNumber => c == '-' ? position == 0 && !Has('-') : char.IsAsciiDigit(c) && !beforeMinus,
            ContentType.DecimalNumber => c == '-' ? position == 0 && !Has('-')
                : c == '.' ? !Has('.') && !beforeMinus
                : char.IsAsciiDigit(c) && !beforeMinus,
            _ => false,
        };
    }

    private void SetText(string value, bool notify, bool filter = true)
    {
        value ??= "";
        if (filter) value = Accept("", value, "");
        if (value == text) return;
        text = value;
        _caret = Math.Min(_caret, text.Length);
        _anchor = Math.Min(_anchor, text.Length);
        ShowText();
        if (notify) onValueChanged.Invoke(text);
    }

    private void ShowText()
    {
        if (textComponent)
        {
            // Typed tags show as typed.
            textComponent!.SupportRichText = false;
            textComponent.Content = text;
        }
        if (placeholder) placeholder!.Enabled = text.Length == 0;
    }

    // The caret and the selection are drawn by two images the field keeps under its text.
    private void ShowMarks()
    {
        if (!textComponent || !_focused || !IsActiveAndEnabled)
        {
            if (_caretMark) _caretMark!.Enabled = false;
            if (_selectionMark) _selectionMark!.Enabled = false;
            return;
        }
        var label = textComponent!;
        _caretMark = Mark(_caretMark, "Caret", label);
        _selectionMark = Mark(_selectionMark, "Selection", label);
        var offsets = Offsets(label);
        var rect = label.RectTransform.Rect;
        var (left, bottom, height) = LineBox(label, offsets[^1]);

        var selecting = SelectionStart < SelectionEnd;
        var period = caretBlinkRate > 0 ? 1 / caretBlinkRate : float.PositiveInfinity;
        var blinkOn = (Time.UnscaledTime - _blinkStart) % period < period / 2;
        _caretMark.Enabled = !selecting && blinkOn;
        _caretMark.Color = caretColor;
        Place(_caretMark, left + offsets[_caret] - caretWidth / 2 - rect.X, bottom - rect.Y, caretWidth, height);
        _selectionMark.Enabled = selecting;
        _selectionMark.Color = selectionColor;
        Place(_selectionMark, left + offsets[SelectionStart] - rect.X, bottom - rect.Y, offsets[SelectionEnd] - offsets[SelectionStart], height);
    }

    private static Image Mark(Image? existing, string name, Text label)
    {
        if (existing) return existing!;
        var carrier = new SceneObject(name);
        var rect = carrier.AddComponent<RectTransform>();
        rect.SetParent(label.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        var image = carrier.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    private static void Place(Image mark, float x, float y, float width, float height)
    {
        mark.RectTransform.AnchoredPosition = new Vector2(x, y);
        mark.RectTransform.SizeDelta = new Vector2(width, height);
    }

    // Where the line starts and sits in the label's rectangle, by its alignment.
    private static (float Left, float Bottom, float Height) LineBox(Text label, float width)
    {
        var rect = label.RectTransform.Rect;
        float height = label.FontSize;
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var left = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) / 2, _ => rect.XMax - width };
        var bottom = row switch { 0 => rect.YMax - height, 1 => rect.Y + (rect.Height - height) / 2, _ => rect.Y };
        return (left, bottom, height);
    }

    /// <summary>
    /// The x offset of every caret place from the line's start, the last entry being the drawn width of the whole
    /// text (which leaves out trailing spaces, as the label's alignment does). Kept until the text or font changes.
    /// </summary>
    private List<float> Offsets(Text label)
    {
        var key = (text, label.Font, label.FontSize);
        if (_offsets.Count == text.Length + 2 && _measured == key) return _offsets;
        _offsets.Clear();
        var sentinel = Width(label, Sentinel);
        for (var i = 0; i <= text.Length; i++)
        {
            // Inside a surrogate pair the caret takes the place of the pair's start.
            _offsets.Add(i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) ? _offsets[i - 1] : Width(label, string.Concat(text.AsSpan(0, i), Sentinel)) - sentinel);
        }
        _offsets.Add(Width(label, text));
        _measured = key;
        return _offsets;
    }

    private float Width(Text label, string measured)
    {
        _measure.SetText(measured, rich: false);
        return _measure.Measure(label.Font, label.FontSize, 1, float.PositiveInfinity, label.LineSpacing).X;
    }

    // The caret place nearest to a screen point.
    private int IndexAt(Vector2 screenPoint)
    {
        if (!textComponent || !RectTransformUtility.ScreenPointToLocalPointInRectangle(textComponent!.RectTransform, screenPoint, out var local))
            return text.Length;
        var offsets = Offsets(textComponent);
        var (left, _, _) = LineBox(textComponent, offsets[^1]);
        var best = 0;
        for (var i = 1; i <= text.Length; i++)
            if (MathF.Abs(left + offsets[i] - local.X) < MathF.Abs(left + offsets[best] - local.X)) best = i;
        return best;
    }
}
