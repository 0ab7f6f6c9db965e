/*
 * Checks what every selectable control shares: the tint for each state, fading between tints,
 * being disabled by a canvas group, and moving the selection with arrow keys. Input goes through
 * the bed's window and event system, and results are read from the control's state, its graphic's
 * TintColor and the currently selected object. NewControl gives each control the test colours with
 * no fade, so a tint is final in the frame that changes the state. The fading test sets its own
 * duration and advances time by hand.
 */
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SelectableTests : IDisposable
{
    /// <summary>
    /// The four colours differ from each other and from white, so a tint alone tells which state
    /// the control is in.
    /// </summary>
    private static readonly Color Hover = new(250, 250, 0);
    private static readonly Color Down = new(100, 0, 0);
    private static readonly Color Chosen = new(0, 0, 250);
    private static readonly Color Off = new(50, 50, 50, 100);

    private readonly ControlBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_target_graphic_is_tinted_through_hover_press_selection_and_disabling()
    {
        var control = NewControl("a", 10, 10);
        var graphic = control.TargetGraphic!;
        _bed.Frame();
        Assert.Equal(Color.White, graphic.TintColor);

        _bed.MoveTo(20, 20);
        Assert.Equal((SelectionState.Highlighted, Hover), (control.CurrentSelectionState, graphic.TintColor));
        _bed.Press(20, 20);
        Assert.Equal((SelectionState.Pressed, Down), (control.CurrentSelectionState, graphic.TintColor));
        _bed.Release();
        Assert.Same(control.SceneObject, _bed.Events.CurrentSelectedGameObject);
        // The pointer is still over the control, so this also shows that the selected colour wins
        // over the highlighted one.
        Assert.Equal(Chosen, graphic.TintColor);

        // Pressing empty canvas clears the selection; leaving returns to normal.
        _bed.Click(150, 80);
        Assert.Equal((SelectionState.Normal, Color.White), (control.CurrentSelectionState, graphic.TintColor));

        control.Interactable = false;
        _bed.Frame();
        Assert.Equal(Off, graphic.TintColor);
        // The graphic's own colour is left alone: the tint is multiplied in when drawing.
        Assert.Equal(Color.White, graphic.Color);
    }

    [Fact]
    public void A_tint_fades_over_unscaled_time_and_a_new_state_fades_on_from_where_it_got()
    {
        var control = NewControl("a", 10, 10);
        control.Colors.FadeDuration = 0.2f;
        _bed.Frame();
        Time.TimeScale = 0;
        // This is a window pixel, y down: (20, 80) is canvas (20, 20), inside the control. The
        // frame of 0 seconds starts the fade without advancing it, so the 0.1 that follows is
        // exactly half of 0.2.
        _bed.Window.MovePointer(new(20, 80));
        _bed.Frame(0);
        _bed.Frame(0.1);
        // Halfway from white (255, 255, 255) to (250, 250, 0).
        AssertNear(new Color(252, 252, 128), control.TargetGraphic!.TintColor);

        // The pointer leaves at half fade. The new fade starts from about (252, 252, 128) and
        // takes the full 0.2 seconds again, so after 0.1 blue is halfway from 128 to 255, about
        // 192.
        _bed.Window.MovePointer(new(150, 20));
        _bed.Frame(0);
        _bed.Frame(0.1);
        AssertNear(new Color(254, 254, 192), control.TargetGraphic.TintColor);
        _bed.Frame(0.1);
        Assert.Equal(Color.White, control.TargetGraphic.TintColor);
    }

    [Fact]
    public void A_control_a_canvas_group_forbids_shows_disabled_and_takes_neither_press_nor_selection()
    {
        var panel = UiBed.Add<RectTransform>(_bed.Canvas, "panel", 0, 0, 100, 100);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var control = _bed.Add<Selectable>("a", 10, 10, 30, 30, panel);
        control.Colors = Tints();

        // The group's setting overrides the control's own, which is still interactable: the press
        // shows the disabled tint and selects nothing.
        _bed.Press(20, 20);
        Assert.Equal(SelectionState.Disabled, control.CurrentSelectionState);
        Assert.Equal(Off, control.TargetGraphic!.TintColor);
        _bed.Release();
        Assert.Null(_bed.Events.CurrentSelectedGameObject);

        group.Interactable = true;
        _bed.Click(20, 20);
        Assert.Same(control.SceneObject, _bed.Events.CurrentSelectedGameObject);

        // Moved under another forbidding group, it is disabled again.
        var locked = UiBed.Add<RectTransform>(_bed.Canvas, "locked", 100, 0, 100, 100);
        locked.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        control.Transform.SetParent(locked, worldPositionStays: false);
        // Asked before any frame has run, so the answer must already reflect the new parent.
        Assert.False(control.IsInteractable());
        EngineObject.Destroy(locked.SceneObject.GetComponent<CanvasGroup>());
        _bed.Frame();
        Assert.True(control.IsInteractable());
    }

    [Fact]
    public void Arrow_keys_move_the_selection_to_the_nearest_control_that_way_and_skip_what_cannot_take_it()
    {
        // A row of three over a fourth below the first; the middle of the row can be switched off.
        var left = NewControl("left", 10, 60);
        var middle = NewControl("middle", 60, 60);
        var right = NewControl("right", 110, 65);
        var below = NewControl("below", 10, 10);
        left.Select();

        _bed.Keys(KeyCode.RightArrow);
        Assert.Same(middle.SceneObject, _bed.Events.CurrentSelectedGameObject);
        _bed.Keys(KeyCode.RightArrow);
        Assert.Same(right.SceneObject, _bed.Events.CurrentSelectedGameObject);
        // Nothing lies further right, so the selection stays where it is and does not wrap round.
        _bed.Keys(KeyCode.RightArrow);
        Assert.Same(right.SceneObject, _bed.Events.CurrentSelectedGameObject);

        // From the right control the nearest one to the left is the middle; switched off, it is
        // passed over and the left one is selected.
        middle.Interactable = false;
        _bed.Keys(KeyCode.LeftArrow);
        Assert.Same(left.SceneObject, _bed.Events.CurrentSelectedGameObject);
        _bed.Keys(KeyCode.DownArrow);
        Assert.Same(below.SceneObject, _bed.Events.CurrentSelectedGameObject);

        // Explicit navigation goes to the named control even though another one, left, stands
        // directly above.
        below.Navigation.Mode = NavigationMode.Explicit;
        below.Navigation.SelectOnUp = right;
        _bed.Keys(KeyCode.UpArrow);
        Assert.Same(right.SceneObject, _bed.Events.CurrentSelectedGameObject);

        // Vertical navigation ignores the left arrow, although the left control could take the
        // selection.
        right.Navigation.Mode = NavigationMode.Vertical;
        _bed.Keys(KeyCode.LeftArrow);
        Assert.Same(right.SceneObject, _bed.Events.CurrentSelectedGameObject);
    }

    /// <summary>
    /// Colours in mid-fade are rounded to whole channel values, so each channel may be off by one.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        int[] gaps = [expected.R - actual.R, expected.G - actual.G, expected.B - actual.B, expected.A - actual.A];
        Assert.True(gaps.All(gap => Math.Abs(gap) <= 1), $"Expected about {expected}, found {actual}.");
    }

    private Selectable NewControl(string name, float x, float y)
    {
        var control = _bed.Add<Selectable>(name, x, y, 30, 30);
        control.Colors = Tints();
        return control;
    }

    /// <summary>
    /// Each call makes a new block, so a test that changes one control's colours does not touch
    /// another's.
    /// </summary>
    private static ColorBlock Tints() => new()
    {
        HighlightedColor = Hover, PressedColor = Down, SelectedColor = Chosen, DisabledColor = Off, FadeDuration = 0,
    };
}
