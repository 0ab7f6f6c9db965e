/*
 * Checks that the bed's Tap and Drag helpers arrive as touches in a behaviour's Update. A
 * TouchJournal component notes the phase and position of the touch in each frame, and the tests
 * compare that list. Points are given from the window's top left, while touches count y from the
 * bottom.
 */
using System.Numerics;

namespace Engine.Tests.Input;

/// <summary>The shared bed's taps and drags reach game code through the window and the engine's input.</summary>
public sealed class BedInputTests : IDisposable
{
    private const int Height = 100;

    private readonly EngineBed _bed = new(window: (200, Height));
    private readonly TouchJournal _journal;

    public BedInputTests() => _journal = new SceneObject("journal").AddComponent<TouchJournal>();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_tap_begins_and_ends_one_touch_at_the_point_without_time_passing()
    {
        _bed.Frame();
        var before = Time.UnscaledTime;

        _bed.Tap(new Vector2(30, 10));

        // Window y 10 becomes 100 - 10 = 90.
        Assert.Equal([(TouchPhase.Began, new Vector2(30, Height - 10)), (TouchPhase.Ended, new Vector2(30, Height - 10))],
            _journal.Touches);
        Assert.Equal(before, Time.UnscaledTime);
    }

    [Fact]
    public void A_drag_moves_the_touch_in_steps_to_where_it_ends()
    {
        // Two steps halve the way: (50, 25) and (100, 50) in the window, thus touch y 75 and 50.
        // The release adds an Ended at the last point.
        _bed.Drag(new Vector2(0, 0), new Vector2(100, 50), steps: 2);

        Assert.Equal(
            [
                (TouchPhase.Began, new Vector2(0, Height)),
                (TouchPhase.Moved, new Vector2(50, Height - 25)),
                (TouchPhase.Moved, new Vector2(100, Height - 50)),
                (TouchPhase.Ended, new Vector2(100, Height - 50)),
            ],
            _journal.Touches);
    }
}
