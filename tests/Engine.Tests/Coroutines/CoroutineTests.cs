/*
 * Checks how coroutines start, wait, nest, fail and stop, by advancing an EngineBed frame by
 * frame. Routines are started on a shared Host component, and tests look at IsDone on the returned
 * handle or at the order of entries in _log. Wait wraps a single instruction, so its routine is
 * done when that wait is over, while Counting goes on until it is stopped. Frame lengths are
 * passed in where time matters, which makes the waits independent of the real clock.
 */
using System.Collections;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Coroutines;

public sealed class CoroutineTests
{
    /// <summary>
    /// Field initializers run in the order written, so the bed exists before the host object is
    /// created.
    /// </summary>
    private readonly EngineBed _engine = new();
    private readonly Host _host = new SceneObject("host").AddComponent<Host>();
    private readonly List<string> _log = [];

    [Theory]
    [InlineData(1f, 10)]  // 1 s of game time at 0.1 s frames
    [InlineData(2f, 5)]   // game time runs twice as fast
    [InlineData(0.5f, 20)]
    public void Waiting_for_game_seconds_follows_the_time_scale(float timeScale, int expectedFrames)
    {
        Time.TimeScale = timeScale;
        var routine = _host.StartCoroutine(Wait(new WaitForSeconds(1f)));
        var frames = 0;
        // The cap makes a wait that never ends fail the comparison instead of hanging the test.
        while (!routine.IsDone && frames < 100)
        {
            _engine.Frame(0.1);
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_but_not_real_time_waits()
    {
        Time.TimeScale = 0f;
        var game = _host.StartCoroutine(Wait(new WaitForSeconds(0.5f)));
        var real = _host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f)));
        _engine.Frames(10, 0.1);
        Assert.False(game.IsDone);
        Assert.True(real.IsDone);
        Assert.Equal(0f, Time.GameTime);
        // Ten frames of 0.1 s make one second; 0.99 leaves room for rounding.
        Assert.True(Time.UnscaledTime > 0.99f);

        Time.TimeScale = 1f;
        // Six frames give 0.6 s for a wait of 0.5 s. None of the earlier second counted toward it,
        // as game time stood still.
        _engine.Frames(6, 0.1);
        Assert.True(game.IsDone);
    }

    [Fact]
    public void A_coroutine_runs_to_its_first_yield_at_once_and_resumes_once_per_frame()
    {
        _host.StartCoroutine(Counting());
        // "0" is logged before any frame has run, so StartCoroutine itself runs the routine to its
        // first yield.
        Assert.Equal(["0"], _log);
        _engine.Frame();
        _engine.Frame();
        Assert.Equal(["0", "1", "2"], _log);
    }

    [Fact]
    public void Nested_enumerators_run_to_their_end_before_the_outer_one_resumes()
    {
        IEnumerator Inner()
        {
            _log.Add("inner start");
            yield return null;
            _log.Add("inner end");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add("outer resumed");
        }

        _host.StartCoroutine(Outer());
        _engine.Frames(3);
        Assert.Equal(["inner start", "inner end", "outer resumed"], _log);
    }

    [Fact]
    public void Wait_until_and_wait_while_check_their_condition_every_frame()
    {
        var open = false;
        var until = _host.StartCoroutine(Wait(new WaitUntil(() => open)));
        var whileClosed = _host.StartCoroutine(Wait(new WaitWhile(() => !open)));
        _engine.Frames(3);
        Assert.False(until.IsDone || whileClosed.IsDone);
        open = true;
        _engine.Frame();
        Assert.True(until.IsDone && whileClosed.IsDone);
    }

    [Fact]
    public void Custom_instructions_and_async_operations_are_waited_on()
    {
        var operation = new AsyncOperation();
        var countdown = new Countdown(3);
        var onOperation = _host.StartCoroutine(Wait(operation));
        var onCountdown = _host.StartCoroutine(Wait(countdown));
        _engine.Frames(2);
        // The operation has not been completed, and after two frames the countdown has one check
        // left.
        Assert.False(onOperation.IsDone || onCountdown.IsDone);
        operation.Complete();
        _engine.Frames(2);
        Assert.True(onOperation.IsDone && onCountdown.IsDone);
    }

    [Fact]
    public void Stopping_one_or_all_and_deactivating_the_object_end_coroutines()
    {
        var first = _host.StartCoroutine(Counting());
        var second = _host.StartCoroutine(Counting());
        _host.StopCoroutine(first);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        _host.StopAllCoroutines();
        Assert.True(second.IsDone);

        var released = false;
        IEnumerator Holding()
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                // Runs only if the engine disposes the iterator when it ends the coroutine; simply
                // forgetting the routine would leave released false.
                released = true;
            }
        }
        // Starting runs the routine as far as the yield inside its try block; disposing an
        // iterator that has not entered it would skip the finally.
        _host.StartCoroutine(Holding());
        var third = _host.StartCoroutine(Counting());
        // Disabling the component leaves its coroutines running; deactivating the whole object
        // ends them at once.
        _host.Enabled = false;
        _engine.Frame();
        Assert.False(third.IsDone);
        _host.SceneObject.SetActive(false);
        Assert.True(third.IsDone);
        Assert.True(released);
    }

    [Fact]
    public void Yielding_a_coroutine_waits_for_its_end_and_a_failing_coroutine_ends_it()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }

        IEnumerator Outer()
        {
            // Yields the handle of a started coroutine, not an enumerator as in the nesting test.
            // The exception ends that coroutine, and neither the outer one nor the frame loop sees
            // it.
            yield return _host.StartCoroutine(Failing());
            _log.Add("after");
        }

        _host.StartCoroutine(Outer());
        _engine.Frames(3);
        Assert.Equal(["after"], _log);
    }

    [Fact]
    public void Start_can_be_a_coroutine()
    {
        var starter = new SceneObject("starter").AddComponent<CoroutineStart>();
        _engine.Frames(3);
        Assert.Equal(2, starter.Steps);
    }

    private IEnumerator Wait(object instruction)
    {
        yield return instruction;
    }

    private IEnumerator Counting()
    {
        for (var i = 0; ; i++)
        {
            _log.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
    }

    private sealed class Host : EngineBehaviour;

    private sealed class CoroutineStart : EngineBehaviour
    {
        public int Steps { get; private set; }

        /// <summary>
        /// Steps reaches 2 only if the engine runs the returned enumerator; calling Start and
        /// ignoring its result would leave 0, since an iterator body does not run until it is
        /// advanced.
        /// </summary>
        private IEnumerator Start()
        {
            Steps++;
            yield return null;
            Steps++;
        }
    }

    private sealed class Countdown(int frames) : CustomYieldInstruction
    {
        /// <summary>
        /// Each read of KeepWaiting uses up one: from 3 it gives true, true, false. Reading it more
        /// than once per frame would therefore shorten the wait.
        /// </summary>
        private int _left = frames;
        public override bool KeepWaiting => --_left > 0;
    }
}
