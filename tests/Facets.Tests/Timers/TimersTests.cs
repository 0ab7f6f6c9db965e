/*
 * Drives the shared Facets.Timers.inst with frames from a UiBed and checks when callbacks fire.
 * Record appends its parameter to a list, so the list shows both how often a timer fired and with
 * what. The callback is a timer's identity here: Exists, Remove and a repeated Add all find the
 * timer through the delegate they are given.
 */
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Timers;

public sealed class TimersTests : IDisposable
{
    private readonly UiBed _bed = new();
    private readonly List<object?> _fired = [];

    public void Dispose()
    {
        // The time scale is static, so a zero left by one test would stop time for the tests after
        // it.
        Time.TimeScale = 1;
        _bed.Dispose();
    }

    [Fact]
    public void Fires_every_interval_the_given_number_of_times_with_its_parameter()
    {
        Facets.Timers.inst.Add(0.1f, 3, Record, "p");

        // Five frames must stay short of the 0.1 s interval; the 55 after them must bring all
        // three firings and no fourth.
        _bed.Frames(5);
        Assert.Empty(_fired);
        _bed.Frames(55);

        Assert.Equal(["p", "p", "p"], _fired);
        Assert.False(Facets.Timers.inst.Exists(Record));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Under_time_scale_zero_timers_run_only_when_ignoring_it(bool ignore, int expected)
    {
        _bed.Frame();
        Time.TimeScale = 0;
        Facets.Timers.inst.ignoreEngineTimeScale = ignore;

        Facets.Timers.inst.Add(0.05f, 0, Record);
        _bed.Frames(10);

        Assert.Equal(expected, _fired.Count);
    }

    [Fact]
    public void Repeat_zero_runs_until_removed()
    {
        // An interval of 0 fires once per frame, so seven frames give seven calls and the seven
        // after Remove add none.
        Facets.Timers.inst.Add(0, 0, Record);
        _bed.Frames(7);
        Facets.Timers.inst.Remove(Record);
        _bed.Frames(7);

        Assert.Equal(7, _fired.Count);
        Assert.False(Facets.Timers.inst.Exists(Record));
    }

    [Fact]
    public void A_timer_removed_by_an_earlier_callback_does_not_fire_in_that_frame()
    {
        // This timer is added first and so runs first, removing Record before its turn comes in
        // the same frame.
        Facets.Timers.inst.Add(0, 0, _ => Facets.Timers.inst.Remove(Record));
        Facets.Timers.inst.Add(0, 0, Record);

        _bed.Frames(3);

        Assert.Empty(_fired);
    }

    [Fact]
    public void Adding_an_existing_callback_restarts_it_with_the_new_values()
    {
        Facets.Timers.inst.Add(0, 0, Record, "old");
        _bed.Frame();
        // The old timer has fired once. The new repeat count of 2 then limits the next five frames
        // to two calls.
        Facets.Timers.inst.Add(0, 2, Record, "new");
        _bed.Frames(5);

        Assert.Equal(["old", "new", "new"], _fired);
    }

    [Fact]
    public void A_timer_added_by_a_callback_starts_next_frame()
    {
        Facets.Timers.inst.CallLater(_ => Facets.Timers.inst.CallLater(Record, "later"));

        _bed.Frame();
        Assert.Empty(_fired);
        _bed.Frame();
        Assert.Equal(["later"], _fired);
    }

    [Fact]
    public void A_long_frame_fires_once_without_a_backlog()
    {
        Facets.Timers.inst.Add(0.1f, 0, Record);

        // 0.25 s spans two whole intervals, yet this frame fires once. One overdue firing comes in
        // the next short frame, and the third frame brings nothing.
        _bed.Frame(0.25);
        Assert.Single(_fired);
        _bed.Frame(UiBed.Frame60);
        Assert.Equal(2, _fired.Count);
        _bed.Frame(UiBed.Frame60);
        Assert.Equal(2, _fired.Count);
    }

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(1f, -1)]
    public void Bad_arguments_are_refused(float interval, int repeat)
    {
        // Each row spoils one argument and keeps the other valid; the refused call must leave no
        // timer behind.
        Assert.Throws<ArgumentOutOfRangeException>(() => Facets.Timers.inst.Add(interval, repeat, Record));
        Assert.False(Facets.Timers.inst.Exists(Record));
    }

    private void Record(object? param) => _fired.Add(param);
}
