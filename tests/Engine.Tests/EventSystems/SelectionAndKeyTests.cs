/*
 * Checks how the selected object changes and how keys reach it. The constructor sets up an event
 * system, two journals writing into one list, and a raycaster that knows A alone. Tests select
 * through the event system or press keys on the bed's window, step frames, and compare the
 * recorded entries. Key tests have to select an object first, since without a selection the keys
 * have no receiver.
 */
using System.Numerics;
using Engine.EventSystems;

namespace Engine.Tests.EventSystems;

/// <summary>The selected object, and the keys that send move, submit and cancel to it.</summary>
public sealed class SelectionAndKeyTests : IDisposable
{
    // Frames of a sixteenth of a second keep the repeat times exact.
    private readonly EngineBed _bed = new(frameSeconds: 1.0 / 16, window: (200, 100));
    private readonly List<string> _entries = [];
    private readonly EventSystem _events;
    private readonly EventJournal _a;
    private readonly EventJournal _b;

    public SelectionAndKeyTests()
    {
        _events = UiEvents.CreateEventSystem();
        _a = Journal("A");
        _b = Journal("B");
        // B gets no area and can be selected from code alone; x from 100 on hits nothing.
        new SceneObject("Raycaster").AddComponent<RectRaycaster>().Add(_a.SceneObject, new Rect(0, 0, 100, 100));
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Keys_send_move_submit_and_cancel_to_the_selected_object_only()
    {
        // Nothing is selected yet, so these keys must leave no entry before "A:select".
        Press(KeyCode.LeftArrow, KeyCode.Return);
        _events.SetSelectedGameObject(_a.SceneObject);

        Press(KeyCode.LeftArrow);
        Press(KeyCode.UpArrow);
        Press(KeyCode.RightArrow);
        Press(KeyCode.DownArrow);
        Press(KeyCode.Return);
        Press(KeyCode.KeypadEnter, KeyCode.Escape);

        Assert.Equal(
            ["A:select", "A:move Left", "A:move Up", "A:move Right", "A:move Down", "A:submit", "A:submit", "A:cancel"],
            _entries);
    }

    [Fact]
    public void A_held_arrow_key_repeats_after_the_delay_until_released()
    {
        var module = _events.SceneObject.GetComponent<PointerInputModule>()!;
        // Four actions a second put 0.25 s between repeats.
        module.InputActionsPerSecond = 4;
        _events.SetSelectedGameObject(_a.SceneObject);

        _bed.Window!.HoldKey(KeyCode.RightArrow, true);
        // Eight frames cover 0 to 7/16 s after the press, just short of the first repeat. The next
        // five reach 12/16 s and take in both repeats.
        _bed.Frames(8);
        var beforeTheDelay = _entries.Count(e => e == "A:move Right");
        _bed.Frames(5);
        _bed.Window.HoldKey(KeyCode.RightArrow, false);
        // Half a second more would include a repeat at 1 s if the release had not ended the hold.
        _bed.Frames(8);

        // Pressed at 0, repeated at 0.5 and 0.75 s.
        Assert.Equal((1, 3), (beforeTheDelay, _entries.Count(e => e == "A:move Right")));
    }

    [Fact]
    public void Selecting_another_object_deselects_the_first_and_a_press_on_nothing_selectable_clears_it()
    {
        _events.SetSelectedGameObject(_a.SceneObject);
        // Selecting the object that is already selected must send no further event.
        _events.SetSelectedGameObject(_a.SceneObject);
        _events.SetSelectedGameObject(_b.SceneObject);
        _bed.Tap(new Vector2(150, 50));

        Assert.Equal(["A:select", "A:deselect", "B:select", "B:deselect"], _entries);
        Assert.Null(_events.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_selection_asked_for_while_selecting_is_refused()
    {
        using var log = new LogRecorder();
        // Its OnSelect asks for B while the selection of A is still under way; A must stay
        // selected and one error be logged.
        _a.SceneObject.AddComponent<Reselector>().Other = _b.SceneObject;

        _events.SetSelectedGameObject(_a.SceneObject);

        Assert.Same(_a.SceneObject, _events.CurrentSelectedGameObject);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Only_the_first_enabled_event_system_is_current()
    {
        var second = new SceneObject("Second").AddComponent<EventSystem>();

        Assert.Same(_events, EventSystem.Current);
        // The second system was enabled all along but takes over just now, when the first is
        // disabled.
        _events.Enabled = false;
        Assert.Same(second, EventSystem.Current);
        Assert.Equal(EventSystem.DefaultPixelDragThreshold, second.PixelDragThreshold);
    }

    /// <summary>
    /// Queues all given keys before one frame, so they arrive together in that frame.
    /// </summary>
    private void Press(params KeyCode[] keys)
    {
        foreach (var key in keys) _bed.Window!.PressKey(key);
        _bed.Frame();
    }

    private EventJournal Journal(string name)
    {
        var journal = new SceneObject(name).AddComponent<EventJournal>();
        journal.Entries = _entries;
        return journal;
    }

    private sealed class Reselector : EngineBehaviour, ISelectHandler
    {
        public SceneObject? Other { get; set; }

        public void OnSelect(BaseEventData eventData) => eventData.EventSystem.SetSelectedGameObject(Other);
    }
}
