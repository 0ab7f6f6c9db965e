/*
 * Checks how EventTriggerListener turns pointer calls into gesture handles, and how it is
 * obtained, destroyed and used from hot-fix code. The gesture theory calls the listener directly
 * between frames of fixed length, while the tap test goes through an event system and a raycaster.
 * Both subscribe through Record, whose list goes on growing as frames run, so it can be read in
 * mid-gesture and again at the end. Each test builds its bed before any scene object.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class EventTriggerListenerTests
{
    // Frames of a sixteenth of a second keep every time exact in 32-bit floats, so the boundaries are the listener's own.
    private const double Step = 1.0 / 16;

    /// <summary>
    /// Gesture scripts: "down", "up", "begin", "drag" and "end" call the listener as the event system would, between
    /// frames; "wN" runs N frames of a sixteenth of a second. What was raised is "handle@seconds since the first press".
    /// </summary>
    public static TheoryData<string, string, string[]> Gestures => new()
    {
        { "a tap clicks in the first frame 0.2 s after the press", "down w1 up w5", ["down@0", "up@0.25", "click@0.25"] },
        { "two quick taps are one double click", "down w1 up w1 down w1 up w5", ["down@0", "down@0.125", "double@0.25"] },
        { "holding 0.5 s is a long press and its release no click", "down w8 up w5", ["down@0", "press(null)@0.5"] },
        { "a drag releases with up and no click", "down w1 begin drag w1 end up w5",
            ["down@0", "begin@0.0625", "drag@0.0625", "end@0.125", "up@0.25"] },
        { "a slow second release cancels both taps", "down w1 up w1 down w3 up w5", ["down@0", "down@0.125"] },
        { "a long drag is a long press as well", "down w1 begin drag w7 end up w5",
            ["down@0", "begin@0.0625", "drag@0.0625", "press(null)@0.5", "end@0.5"] },
    };

    /// <summary>
    /// Traced for the double click: presses at 0 and 0.125 s, releases at 0.0625 and 0.1875 s. The
    /// next frame, at 0.25 s, is the first past 0.2 s, so "double" is raised there and replaces
    /// both the ups and the clicks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gestures_are_recognised_on_the_unscaled_real_time(string what, string script, string[] expected)
    {
        using var bed = new KestrelBed(frameSeconds: Step);
        // At half speed, eight frames advance scaled time by only 0.25 s but real time by 0.5 s,
        // so a listener counting scaled time would miss the expected moments.
        Time.TimeScale = 0.5f;
        var listener = EventTriggerListener.Get(new SceneObject("Pad"))!;
        var raised = Record(listener);
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var data = new PointerEventData(events);
        bed.Frame();
        // Taken right before the first token, and every script starts with "down", so subtracting
        // it puts the first press at 0.
        var origin = Time.RealtimeSinceStartup;
        var heldLong = false;

        foreach (var token in script.Split(' '))
        {
            switch (token)
            {
                case "down": listener.OnPointerDown(data); break;
                case "up":
                    // Read before OnPointerUp because the release ends the hold; the |= keeps a
                    // hold seen at any release of a script with several.
                    heldLong |= listener.IsPress;
                    listener.OnPointerUp(data);
                    break;
                case "begin": listener.OnBeginDrag(data); break;
                case "drag": listener.OnDrag(data); break;
                case "end": listener.OnEndDrag(data); break;
                // Only "wN" tokens should get here: the first character is dropped unchecked and
                // the rest parsed, so a misspelt word throws a FormatException.
                default: bed.Frames(int.Parse(token[1..], CultureInfo.InvariantCulture)); break;
            }
        }

        // Order, handle and exact time must all match, and a surplus event fails through the
        // differing length. The invariant culture keeps the decimal point that the expected
        // strings use.
        Assert.True(expected.SequenceEqual(raised.Select(r => $"{r.Handle}@{(r.At - origin).ToString(CultureInfo.InvariantCulture)}")),
            $"{what}: {string.Join(", ", raised.Select(r => $"{r.Handle}@{r.At - origin}"))}");
        // A long press lasts until its release.
        Assert.Equal(expected.Any(e => e.StartsWith("press", StringComparison.Ordinal)), heldLong);
        Assert.False(listener.IsPress);
    }

    [Fact]
    public void A_tap_through_the_event_system_raises_down_at_once_and_the_click_after_the_double_click_time()
    {
        using var bed = new KestrelBed(frameSeconds: Step, window: (200, 100));
        UiEvents.CreateEventSystem();
        var pad = new SceneObject("Pad");
        // The rectangle covers the whole 200 x 100 window, so the tap at (50, 50) lands on the
        // pad.
        new SceneObject("Canvas").AddComponent<RectRaycaster>().Add(pad, new Rect(0, 0, 200, 100));
        var raised = Record(EventTriggerListener.Get(pad)!);
        bed.Frame();

        bed.Tap(new Vector2(50, 50));
        Assert.Equal(["enter", "down"], raised.Select(r => r.Handle));
        // Four frames make 0.25 s, longer than the 0.2 s for which the release is held back; until
        // then "up" is missing from the list.
        bed.Frames(4);

        Assert.Equal(["enter", "down", "up", "click"], raised.Select(r => r.Handle));
        Assert.All(raised, r => Assert.Same(pad, r.Target));
    }

    [Fact]
    public void Get_adds_one_listener_and_destroying_it_drops_every_listener()
    {
        using var bed = new KestrelBed();
        var pad = new SceneObject("Pad");
        var listener = EventTriggerListener.Get(pad)!;
        var calls = 0;
        listener.onClick.AddListener((_, _) => calls++);
        listener.onMove.AddListener((_, _) => calls++);

        Assert.Null(EventTriggerListener.Get(null));
        Assert.Same(listener, EventTriggerListener.Get(pad));
        // The reference outlives the component, so its events can still be invoked; a lambda left
        // on either one would raise the shared counter above 0.
        EngineObject.DestroyImmediate(listener);
        listener.onClick.Invoke(pad, null);
        listener.onMove.Invoke(pad, null);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Hot_fix_code_listens_with_its_own_lambda()
    {
        // Listen subscribes through its own Get call and the test invokes through another, so the
        // entry appears only if both reach the same listener. The list comes from the test, which
        // lets it read what the hot-fix lambda wrote.
        const string Source = """
            namespace HotUpdateScripts
            {
                public static class Pad
                {
                    public static void Listen(Engine.SceneObject go, System.Collections.Generic.List<string> seen) =>
                        Kestrel.HotFix.Binding.EventTriggerListener.Get(go)!.onClick.AddListener((target, data) => seen.Add(target.Name + " " + data!.PointerId));
                }
            }
            """;
        using var bed = new HotFixBed(Source);
        var pad = new SceneObject("Pad");
        var seen = new List<string>();
        bed.Call("HotUpdateScripts.Pad", "Listen", pad, seen);
        var data = new PointerEventData(new SceneObject("EventSystem").AddComponent<EventSystem>()) { PointerId = -1 };

        EventTriggerListener.Get(pad)!.onClick.Invoke(pad, data);

        Assert.Equal(["Pad -1"], seen);
    }

    /// <summary>
    /// Subscribe before the first input, since earlier events are not replayed. onMove is not
    /// recorded.
    /// </summary>
    private static List<(string Handle, float At, SceneObject Target)> Record(EventTriggerListener listener)
    {
        var raised = new List<(string, float, SceneObject)>();
        // Null data is marked for "press" alone; another handle raised with null would look like a
        // normal one.
        void Add(string name, SceneObject go, object? data) =>
            raised.Add((data is null && name == "press" ? "press(null)" : name, Time.RealtimeSinceStartup, go));
        listener.onDown.AddListener((go, d) => Add("down", go, d));
        listener.onUp.AddListener((go, d) => Add("up", go, d));
        listener.onClick.AddListener((go, d) => Add("click", go, d));
        listener.onDoubleClick.AddListener((go, d) => Add("double", go, d));
        listener.onPress.AddListener((go, d) => Add("press", go, d));
        listener.onBeginDrag.AddListener((go, d) => Add("begin", go, d));
        listener.onDrag.AddListener((go, d) => Add("drag", go, d));
        listener.onEndDrag.AddListener((go, d) => Add("end", go, d));
        listener.onEnter.AddListener((go, d) => Add("enter", go, d));
        return raised;
    }
}
