/*
 * Checks calls scheduled on real time through RealtimeTimers, by stepping an EngineBed frame by
 * frame and comparing what the callbacks wrote into a list. The callbacks run inside a frame, so a
 * test has to step the bed before it can expect an entry. Both tests look at the list between
 * frames, because the frame in which a call runs matters as much as its order.
 */
using Engine.Tests.Fixtures;

namespace Engine.Tests.Coroutines;

public sealed class RealtimeTimerTests
{
    private readonly EngineBed _engine = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void Calls_run_once_their_real_time_has_passed_whatever_the_time_scale()
    {
        Time.TimeScale = 0f;
        RealtimeTimers.After(0.05f, () => _calls.Add("late"));
        RealtimeTimers.After(0f, () => _calls.Add("next frame"));

        // Real time reaches 0.02, 0.04 and then 0.06 s, so the 0.05 s call is first due in the
        // third frame.
        _engine.Frame(0.02);
        Assert.Equal(["next frame"], _calls);
        _engine.Frame(0.02);
        Assert.Equal(["next frame"], _calls);
        _engine.Frame(0.02);
        Assert.Equal(["next frame", "late"], _calls);
        _engine.Frames(3);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_others_still_run_while_rescheduled_calls_wait_a_frame()
    {
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text) { if (level == LogLevel.Exception) errors.Add(text); }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            RealtimeTimers.After(0f, () => throw new InvalidOperationException("boom"));
            RealtimeTimers.After(0f, () =>
            {
                _calls.Add("first");
                // Scheduled while due calls are being run, so even a zero delay waits for the
                // following frame.
                RealtimeTimers.After(0f, () => _calls.Add("again"));
            });
            _engine.Frame();
            Assert.Equal(["first"], _calls);
            _engine.Frame();
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }
        Assert.Equal(["first", "again"], _calls);
        Assert.Contains(errors, e => e.Contains("boom"));
    }
}
