/*
 * Checks how raw window events become the mouse, touch, key and screen values that game code
 * reads. Tests queue events on a headless window and call Step, which stands for one frame: it
 * polls the window, then updates Screen and Input from it. Values are read after a Step and hold
 * for that frame. Input and Screen are static, so they are reset before and after each test.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private const int WindowHeight = 100;
    private readonly HeadlessWindowBackend _window = new();

    public InputTests()
    {
        Engine.Input.Reset();
        Screen.Reset();
        _window.Open(200, WindowHeight, "test", resizable: true);
    }

    public void Dispose()
    {
        Engine.Input.Reset();
        Screen.Reset();
    }

    [Fact]
    public void Mouse_press_move_hold_and_release_become_one_touch_through_its_phases()
    {
        var phases = new List<(TouchPhase, Vector2 Position, Vector2 Delta)>();
        // Runs one frame with the given user action and records the touch, if there is one. The
        // first and last of the six frames have none, which leaves four records.
        void Frame(Action user)
        {
            user();
            Step();
            if (Engine.Input.TouchCount == 1)
            {
                var t = Engine.Input.GetTouch(0);
                Assert.Equal(0, t.FingerId);
                phases.Add((t.Phase, t.Position, t.DeltaPosition));
            }
        }

        Frame(() => _window.MovePointer(new Vector2(10, 90)));
        Frame(() => _window.SetMouseButton(0, true));
        // Window y 80 is 20 from the bottom, so the touch goes from (10, 10) to (15, 20), a delta
        // of (5, 10).
        Frame(() => _window.MovePointer(new Vector2(15, 80)));
        Frame(() => { });
        Frame(() => _window.SetMouseButton(0, false));
        Frame(() => { });

        Assert.Equal(
            [
                (TouchPhase.Began, new Vector2(10, 10), Vector2.Zero),
                (TouchPhase.Moved, new Vector2(15, 20), new Vector2(5, 10)),
                (TouchPhase.Stationary, new Vector2(15, 20), Vector2.Zero),
                (TouchPhase.Ended, new Vector2(15, 20), Vector2.Zero),
            ],
            phases);
    }

    [Fact]
    public void Click_within_one_frame_still_begins_and_then_ends_the_touch()
    {
        _window.SetMouseButton(0, true);
        // Released before any frame has run: the button shows down and up in the same frame, while
        // the touch needs a second frame to end.
        _window.SetMouseButton(0, false);
        Step();
        var began = Engine.Input.GetTouch(0).Phase;
        var buttonDownSeen = Engine.Input.GetMouseButtonDown(0) && Engine.Input.GetMouseButtonUp(0);
        Step();
        var ended = Engine.Input.GetTouch(0).Phase;
        Step();

        Assert.Equal((TouchPhase.Began, true, TouchPhase.Ended), (began, buttonDownSeen, ended));
        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    /// <summary>
    /// The expected text has one part per frame, split by a bar: the button edges seen, or a dash,
    /// then the touch phase or "none".
    /// </summary>
    [Theory]
    [InlineData(false, "down up Began|- Ended|down up Began|- Ended|- none")]  // two quick clicks
    [InlineData(true, "up Ended|down up Began|- Ended|- none")]                // held, then released and clicked again
    public void Button_events_between_two_frames_reach_the_frames_in_order_and_none_is_lost(bool heldBefore, string frames)
    {
        if (heldBefore)
        {
            _window.SetMouseButton(0, true);
            Step();
        }
        // Even numbers press and odd ones release. Starting at 0 gives two full clicks; a button
        // already held starts at 1 and gives release, press, release.
        for (var i = heldBefore ? 1 : 0; i < 4; i++) _window.SetMouseButton(0, i % 2 == 0);
        var seen = new List<string>();
        // Runs as many frames as the expected text has parts, five or four.
        for (var i = 0; i < frames.Split('|').Length; i++)
        {
            Step();
            var buttons = string.Join(' ', new[] { Engine.Input.GetMouseButtonDown(0) ? "down" : "", Engine.Input.GetMouseButtonUp(0) ? "up" : "" }.Where(b => b.Length > 0));
            seen.Add($"{(buttons.Length == 0 ? "-" : buttons)} {(Engine.Input.TouchCount == 0 ? "none" : Engine.Input.GetTouch(0).Phase.ToString())}");
        }

        Assert.Equal(frames, string.Join('|', seen));
    }

    [Fact]
    public void Keys_and_text_last_exactly_one_frame_and_escape_is_reported()
    {
        _window.PressKey(KeyCode.Escape);
        // The emoji is one character outside the basic plane and takes two UTF-16 units, which
        // must arrive together and in order.
        _window.TypeText("好\U0001F600");
        Step();
        var first = (Engine.Input.GetKeyDown(KeyCode.Escape), Engine.Input.InputString);
        Step();

        Assert.Equal((true, "好\U0001F600"), first);
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("", Engine.Input.InputString);
    }

    [Fact]
    public void Right_button_is_held_between_its_down_and_up_frames()
    {
        _window.SetMouseButton(1, true);
        Step();
        var pressed = (Engine.Input.GetMouseButtonDown(1), Engine.Input.GetMouseButton(1));
        Step();
        var held = (Engine.Input.GetMouseButtonDown(1), Engine.Input.GetMouseButton(1));
        _window.SetMouseButton(1, false);
        Step();

        Assert.Equal((true, true), pressed);
        Assert.Equal((false, true), held);
        Assert.True(Engine.Input.GetMouseButtonUp(1));
        Assert.False(Engine.Input.GetMouseButton(1));
        // The right button takes part in mouse state alone and makes no touch.
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void Screen_follows_the_window_size_and_keeps_the_top_inset_out_of_the_safe_area()
    {
        var sizes = new List<(int, int)>();
        _window.SizeChanged += (w, h) => sizes.Add((w, h));
        _window.TopInset = 30;
        _window.Resize(320, 480);
        // A resize is held back until the window is polled, so no handler has run yet.
        Assert.Empty(sizes);

        Step();

        Assert.Equal([(320, 480)], sizes);
        Assert.Equal((320, 480), (Screen.Width, Screen.Height));
        // The inset comes off the top: 480 - 30 = 450 high, with y still 0 because the origin is
        // at the bottom.
        Assert.Equal(new Rect(0, 0, 320, 450), Screen.SafeArea);
        Assert.Equal(96, Screen.Dpi);
    }

    /// <summary>
    /// One frame of input. Polling has to come first, because it delivers the queued events that
    /// the two updates then read from the window.
    /// </summary>
    private void Step()
    {
        _window.PollEvents();
        Screen.Update(_window);
        Engine.Input.Update(_window);
    }
}
