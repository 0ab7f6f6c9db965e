/*
 * Checks which UI events objects receive when the pointer moves, presses, drags and scrolls. The
 * constructor builds an event system and a raycaster with two areas side by side, A on the left
 * half of the window and B on the right. Tests drive the bed's window, step frames and compare the
 * shared list that the journals fill, so an expected list fixes the order across objects too.
 * Extra objects are added by the tests that need a hierarchy or overlapping areas.
 */
using System.Numerics;
using Engine.EventSystems;

namespace Engine.Tests.EventSystems;

/// <summary>Pointer events through the real input path: the bed's window, the engine's input, the module.</summary>
public sealed class PointerEventTests : IDisposable
{
    private const int Height = 100;

    private readonly EngineBed _bed = new(window: (200, Height));
    private readonly List<string> _entries = [];
    private readonly EventSystem _events;
    private readonly RectRaycaster _raycaster;
    private readonly EventJournal _a;
    private readonly EventJournal _b;

    public PointerEventTests()
    {
        _events = UiEvents.CreateEventSystem();
        _raycaster = new SceneObject("Raycaster").AddComponent<RectRaycaster>();
        _a = Journal("A");
        _b = Journal("B");
        // A takes x from 0 up to 100 and B from 100 up to 200, so x = 100 already belongs to B.
        _raycaster.Add(_a.SceneObject, new Rect(0, 0, 100, Height)).Add(_b.SceneObject, new Rect(100, 0, 100, Height));
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_press_dragged_onto_another_object_drops_there_and_is_no_click()
    {
        // Ten steps of 10 pixels: the first, to 60, begins the drag, 60 to 90 give four drags over
        // A, and 100 to 150 give six after B is entered. Drags keep going to A, the pressed
        // object; B gets just the enter and the drop.
        _bed.Drag(At(50), At(150), steps: 10);

        Assert.Equal(
            [
                "A:enter", "A:down", "A:init-drag",
                "A:begin-drag", "A:drag", "A:drag", "A:drag", "A:drag",
                "A:exit", "B:enter", "A:drag", "A:drag", "A:drag", "A:drag", "A:drag", "A:drag",
                "B:drop", "A:end-drag", "A:up",
            ],
            _entries);
        Assert.Equal(new Vector2(50, 50), _a.LastPointer!.PressPosition);
    }

    [Fact]
    public void A_move_short_of_the_threshold_is_no_drag_and_still_a_click()
    {
        // The pointer travels 9 pixels in all, one short of the 10 that begin a drag in the test
        // above.
        _bed.Drag(At(50), At(59), steps: 3);

        Assert.Equal(["A:enter", "A:down", "A:init-drag", "A:up", "A:click"], _entries);
    }

    [Fact]
    public void A_tap_is_a_click_and_so_is_a_press_and_release_inside_one_frame()
    {
        _bed.Tap(At(50));
        // Move, press and release are all queued before a single frame, which must still deliver
        // the complete click to B.
        _bed.Window!.MovePointer(At(150));
        _bed.Window.SetMouseButton(0, true);
        _bed.Window.SetMouseButton(0, false);
        _bed.Frame();

        Assert.Equal(
            ["A:enter", "A:down", "A:init-drag", "A:up", "A:click", "A:exit", "B:enter", "B:down", "B:init-drag", "B:up", "B:click"],
            _entries);
    }

    [Fact]
    public void Two_clicks_inside_one_frame_are_a_double_click()
    {
        _bed.Window!.MovePointer(At(50));
        for (var i = 0; i < 2; i++)
        {
            _bed.Window.SetMouseButton(0, true);
            _bed.Window.SetMouseButton(0, false);
        }
        // Input spreads the two clicks over frames, with the second press arriving in the third,
        // so fewer frames would miss it.
        _bed.Frames(3);

        Assert.Equal(2, _entries.Count(e => e == "A:click"));
        Assert.Equal(2, _a.LastPointer!.ClickCount);
    }

    /// <summary>
    /// Both cases produce two clicks; the gap decides just the count. After 0.2 s the second press
    /// counts as 2, after 0.4 s counting starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(0.2, 2)]
    [InlineData(0.4, 1)]
    public void A_second_press_within_the_multi_click_window_counts_up(double gap, int clickCount)
    {
        _bed.Tap(At(50));
        _bed.Frame(gap);
        _bed.Tap(At(50));

        Assert.Equal(clickCount, _a.LastPointer!.ClickCount);
        Assert.Equal(2, _entries.Count(e => e == "A:click"));
    }

    [Theory]
    [InlineData(1, InputButton.Right, PointerInputModule.RightPointerId)]
    [InlineData(2, InputButton.Middle, PointerInputModule.MiddlePointerId)]
    public void The_other_buttons_click_as_pointers_of_their_own(int button, InputButton expected, int pointerId)
    {
        var window = _bed.Window!;
        window.MovePointer(At(50));
        window.SetMouseButton(button, true);
        _bed.Frame();
        window.SetMouseButton(button, false);
        _bed.Frame();

        // The event sequence is the same as for the left button; the button and pointer id in the
        // record tell them apart.
        Assert.Equal(["A:enter", "A:down", "A:init-drag", "A:up", "A:click"], _entries);
        Assert.Equal((expected, pointerId), (_a.LastPointer!.Button, _a.LastPointer.PointerId));
    }

    [Fact]
    public void A_release_over_another_object_is_an_up_on_the_pressed_one_and_no_click()
    {
        // Far more than the 100 pixels moved, so no drag begins and the release is judged as a
        // plain one.
        _events.PixelDragThreshold = 1000;

        _bed.Drag(At(50), At(150), steps: 2);

        Assert.Equal(["A:enter", "A:down", "A:init-drag", "A:exit", "B:enter", "A:up"], _entries);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hierarchy_up_to_the_shared_parent()
    {
        var parent = Journal("P");
        var left = Journal("L");
        var right = Journal("R");
        left.Transform.SetParent(parent.Transform);
        right.Transform.SetParent(parent.Transform);
        // These areas are added after A's and cover it completely, so A gets no events here.
        _raycaster.Add(left.SceneObject, new Rect(0, 0, 50, Height)).Add(right.SceneObject, new Rect(50, 0, 50, Height));

        // The stops hit L, R and B in turn. Going from L to R stays inside P, which therefore gets
        // neither exit nor enter; going on to B leaves both R and P.
        foreach (var x in new[] { 20f, 70f, 150f })
        {
            _bed.Window!.MovePointer(At(x));
            _bed.Frame();
        }

        Assert.Equal(["L:enter", "P:enter", "L:exit", "R:enter", "R:exit", "P:exit", "B:enter"], _entries);
    }

    [Fact]
    public void Events_go_to_the_first_enabled_handler_from_the_object_upwards()
    {
        var parent = Journal("P");
        var child = Journal("C");
        // The raycast still hits the child's area, but its disabled handler is passed over and the
        // parent, which has no area itself, receives the events.
        child.Enabled = false;
        child.Transform.SetParent(parent.Transform);
        _raycaster.Add(child.SceneObject, new Rect(0, 0, 100, Height));

        _bed.Tap(At(50));

        Assert.Equal(["P:enter", "P:down", "P:init-drag", "P:up", "P:click"], _entries);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var log = new LogRecorder();
        _a.SceneObject.AddComponent<ThrowingDownHandler>();
        // A second journal on the same object, added after the throwing handler. Two "A:down"
        // entries therefore prove that the exception did not stop the handlers behind it.
        _a.SceneObject.AddComponent<EventJournal>().Entries = _entries;

        _bed.Tap(At(50));

        Assert.Equal(2, _entries.Count(e => e == "A:down"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("handler failed"));
    }

    [Fact]
    public void The_wheel_scrolls_what_is_under_the_pointer()
    {
        _bed.Window!.MovePointer(At(150));
        _bed.Window.ScrollWheel(new Vector2(0, 2));
        _bed.Frame();

        Assert.Equal(["B:enter", "B:scroll 2"], _entries);
    }

    [Fact]
    public void Raycasters_of_higher_priority_lie_on_top_and_within_one_the_later_area()
    {
        var low = Journal("Low");
        var high = Journal("High");
        var top = new SceneObject("Top").AddComponent<RectRaycaster>();
        top.Priority = 5;
        top.Add(high.SceneObject, new Rect(0, 0, 20, Height));
        _raycaster.Add(low.SceneObject, new Rect(0, 0, 40, Height));
        var results = new List<RaycastResult>();

        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(10, 50) }, results);
        // Names are copied out at once because the next raycast reuses the list, which must then
        // hold the new hits alone.
        var order = results.Select(r => r.SceneObject!.Name).ToList();
        // At x = 30 the pointer is past High's 20 pixel width but still inside Low's 40, so Low
        // leads.
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(30, 50) }, results);

        Assert.Equal(["High", "Low", "A"], order);
        Assert.Equal(["Low", "A"], results.Select(r => r.SceneObject!.Name));
    }

    [Fact]
    public void A_position_a_blocker_covers_reaches_no_engine_ui_handler()
    {
        // Covers all of A and none of B, so the first tap must leave no trace, not even an enter.
        PointerBlockers.Add(p => p.X < 100);

        _bed.Tap(At(50));
        _bed.Tap(At(150));

        Assert.Equal(["B:enter", "B:down", "B:init-drag", "B:up", "B:click"], _entries);
        Assert.True(_events.IsEngineUiAt(new Vector2(50, 50)));
    }

    // Window pixels (top-left origin) at the height of the middle of the window.
    private static Vector2 At(float x) => new(x, Height / 2f);

    /// <summary>
    /// Creates a named object whose journal writes into the test's list, giving one timeline for
    /// all objects.
    /// </summary>
    private EventJournal Journal(string name)
    {
        var journal = new SceneObject(name).AddComponent<EventJournal>();
        journal.Entries = _entries;
        return journal;
    }

    private sealed class ThrowingDownHandler : EngineBehaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("handler failed");
    }
}
