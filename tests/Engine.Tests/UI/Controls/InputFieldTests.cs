/*
 * Drives a text field with clicks, typed text and keys through the headless window, and checks the
 * text, the focus and the images that draw caret and selection. The constructor builds one field
 * with a label and a placeholder, and its two listeners collect every reported value and every
 * finished edit in lists. Tests begin by clicking (50, 55), inside the field, because typing
 * reaches it only while it is being edited. Key presses and typed characters are separate inputs:
 * Keys moves, deletes or uses the clipboard, and Type inserts.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly ControlBed _bed = new();
    private readonly InputField _field;
    private readonly Image _placeholder;
    private readonly List<string> _values = [];
    private readonly List<string> _ends = [];

    public InputFieldTests()
    {
        // The font library is static and so shared between tests; it is reset here and again in
        // Dispose so that no test sees the fonts of another.
        FontLibrary.Reset();
        _field = _bed.Add<InputField>("name", 10, 40, 150, 30);
        var label = UiBed.Add<Text>(_field, "label", 5, 0, 140, 30);
        label.Alignment = TextAnchor.MiddleLeft;
        _field.TextComponent = label;
        _placeholder = UiBed.AddImage(_field, "placeholder", 5, 0, 140, 30, Color.Gray);
        // The placeholder lies over most of the field, including the point the tests click, so it
        // is kept out of raycasts.
        _placeholder.RaycastTarget = false;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(_values.Add);
        _field.OnEndEdit.AddListener(_ends.Add);
    }

    public void Dispose()
    {
        _bed.Dispose();
        FontLibrary.Reset();
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_Enter_or_leaving_the_field_ends_the_edit()
    {
        var other = _bed.Add<Button>("other", 10, 0, 30, 30);
        _bed.Click(50, 55);
        Assert.True(_field.IsFocused);
        Assert.True(_placeholder.Enabled);

        // The edit runs "helo", then "hello" with the caret moved before the o, "ello" after Home
        // and Delete, "Hello", and "Hell" after End and Backspace. The last typing completes it.
        _bed.Type("helo");
        _bed.Keys(KeyCode.LeftArrow);
        _bed.Type("l");
        _bed.Keys(KeyCode.Home);
        _bed.Keys(KeyCode.Delete);
        _bed.Type("H");
        _bed.Keys(KeyCode.End);
        _bed.Keys(KeyCode.Backspace);
        // The newline in typed text is dropped and does not end the edit; that takes the Return
        // key, pressed below.
        _bed.Type("o, 世界\n");
        Assert.Equal("Hello, 世界", _field.Text);
        Assert.Equal("Hello, 世界", _field.TextComponent!.Content);
        Assert.False(_placeholder.Enabled);
        // The arrows went to the caret, not to the button below.
        Assert.Same(_field.SceneObject, _bed.Events.CurrentSelectedGameObject);

        _bed.Keys(KeyCode.Return);
        Assert.False(_field.IsFocused);
        Assert.Equal(["Hello, 世界"], _ends);
        // The field is still selected but no longer edited, so typed text is ignored.
        _bed.Type("ignored");
        Assert.Equal("Hello, 世界", _field.Text);

        // Enter on the selected field edits again; a press elsewhere ends that edit too.
        _bed.Keys(KeyCode.Return);
        Assert.True(_field.IsFocused);
        _bed.Click(20, 15);
        Assert.Same(other.SceneObject, _bed.Events.CurrentSelectedGameObject);
        Assert.Equal(["Hello, 世界", "Hello, 世界"], _ends);
        // A frame's typing is one change.
        Assert.Equal(["helo", "hello", "ello", "Hello", "Hell", "Hello, 世界"], _values);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        _bed.Click(50, 55);
        _bed.Type("abcdefgh");

        // The first frame deletes one letter at once, and 0.4 seconds more bring no repeat. The
        // next three frames, 0.23 seconds together, take three letters: "abcdefg" becomes "abcd".
        _bed.Window.HoldKey(KeyCode.Backspace, true);
        _bed.Frame();
        _bed.Frame(0.2);
        _bed.Frame(0.2);
        Assert.Equal("abcdefg", _field.Text);
        _bed.Frame(0.11);
        _bed.Frame(0.06);
        _bed.Frame(0.06);
        Assert.Equal("abcd", _field.Text);
        _bed.Window.HoldKey(KeyCode.Backspace, false);
        _bed.Frame(0.1);
        Assert.Equal("abcd", _field.Text);
    }

    /// <summary>
    /// A limit of 0 means no limit. The emoji takes two UTF-16 units, so with "ab" it would need 4
    /// of the 3 allowed, and it is dropped whole, not cut in half. A decimal keeps its first point
    /// only, and a minus counts only at the front.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a<b>\tc", "a<b>c")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.Standard, 3, "ab😀", "ab")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3.4x", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "-1.2.3-", "-1.23")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c_1é", "abc1")]
    public void Typed_characters_are_filtered_by_the_content_type_and_cut_at_the_limit(ContentType type, int limit, string typed, string expected)
    {
        _field.ContentType = type;
        _field.CharacterLimit = limit;
        _bed.Click(50, 55);

        _bed.Type(typed);

        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void A_number_field_takes_nothing_in_front_of_its_minus_and_a_set_text_is_filtered_too()
    {
        _field.ContentType = ContentType.IntegerNumber;
        // Setting the text from code goes through the same filter as typing: the letters go and
        // "-42" is left.
        _field.Text = "x-4y2";
        Assert.Equal("-42", _field.Text);
        _bed.Click(50, 55);
        _bed.Keys(KeyCode.Home);
        // With the caret before the minus, the digit is refused as well as the second minus, since
        // either would leave a minus inside the number.
        _bed.Type("7-");
        Assert.Equal("-42", _field.Text);
    }

    [Fact]
    public void Shift_arrows_and_a_pointer_drag_select_and_the_clipboard_copies_cuts_and_pastes()
    {
        _bed.Click(50, 55);
        _bed.Type("hello world");

        // From left of the first letter to past the last.
        _bed.Press(15, 55);
        // The press at 15 is on the label's left edge, and 158 is past its right edge at 155 but
        // still inside the field, so the drag covers all the text.
        _bed.MoveTo(40, 55);
        _bed.MoveTo(158, 55);
        _bed.Release();
        Assert.Equal("hello world", _field.SelectedText);
        var highlight = Mark("Selection");
        Assert.True(highlight.Enabled && highlight.RectTransform.SizeDelta.X > 50, "the selection is not drawn over the text");
        // The drag left the moving end of the selection at the right, so each Shift+Left takes one
        // letter off that end: 11 letters less 5 leaves "hello ".
        for (var i = 0; i < 5; i++) _bed.Keys(KeyCode.LeftShift, KeyCode.LeftArrow);
        Assert.Equal("hello ", _field.SelectedText);

        _bed.Keys(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("hello ", _bed.Window.ClipboardText);
        // End drops the selection and puts the caret last, so that Shift+Home then selects the
        // whole text for the cut.
        _bed.Keys(KeyCode.End);
        _bed.Keys(KeyCode.LeftShift, KeyCode.Home);
        _bed.Keys(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal(("", "hello world"), (_field.Text, _bed.Window.ClipboardText));

        // A paste is filtered and limited like typing: the line break is dropped, giving "onetwo",
        // and the limit of 5 cuts it to "onetw".
        _bed.Window.ClipboardText = "one\r\ntwo";
        _field.CharacterLimit = 5;
        _bed.Keys(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("onetw", _field.Text);
        // The field is full at its limit, yet "z" goes in because the selected text is replaced
        // and so makes room.
        _bed.Keys(KeyCode.LeftControl, KeyCode.A);
        _bed.Type("z");
        Assert.Equal("z", _field.Text);
    }

    [Fact]
    public void The_caret_follows_the_text_and_blinks_on_unscaled_time()
    {
        // At one blink a second the caret shows for half a second and hides for half. The frames
        // below reach about 0.6 (hidden), 1.1 (shown) and 1.7 seconds (hidden).
        _field.CaretBlinkRate = 1;
        _bed.Click(50, 55);
        var caret = Mark("Caret");
        var start = caret.RectTransform.AnchoredPosition.X;
        _bed.Type("wide");
        Assert.True(caret.RectTransform.AnchoredPosition.X > start + 10, "the caret did not move past the typed text");
        Assert.True(caret.Enabled);

        // Frames stay under the longest frame the clock counts.
        Time.TimeScale = 0;
        _bed.Frame(0.3);
        _bed.Frame(0.3);
        Assert.False(caret.Enabled);
        _bed.Frame(0.3);
        _bed.Frame(0.2);
        Assert.True(caret.Enabled);
        _bed.Frame(0.3);
        _bed.Frame(0.3);
        Assert.False(caret.Enabled);
        // A key shows it again at once.
        _bed.Keys(KeyCode.LeftArrow);
        Assert.True(caret.Enabled);
    }

    [Fact]
    public void A_field_that_cannot_take_input_is_not_edited()
    {
        _field.Interactable = false;
        _bed.Click(50, 55);
        _bed.Type("abc");
        Assert.Equal(("", false), (_field.Text, _field.IsFocused));

        _field.Interactable = true;
        // Read-only stops typing and deleting but not setting the text from code, nor selecting
        // all and copying.
        _field.ReadOnly = true;
        _field.Text = "fixed";
        _bed.Click(50, 55);
        _bed.Type("abc");
        _bed.Keys(KeyCode.Backspace);
        _bed.Keys(KeyCode.LeftControl, KeyCode.A);
        _bed.Keys(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal(("fixed", "fixed"), (_field.Text, _bed.Window.ClipboardText));
    }

    // The images the field draws its caret and selection with, under its text.
    private Image Mark(string name) =>
        _field.TextComponent!.RectTransform.GetChildren().Single(c => c.Name == name).SceneObject.GetComponent<Image>()!;
}
