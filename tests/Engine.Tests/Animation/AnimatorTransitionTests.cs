/*
 * Checks when an Animator moves between states, by running a real engine bed frame by frame. Each
 * test builds a small controller in code, hands it to Make for a live component, sets parameters
 * and then advances frames, because the tests expect a transition to show only after a frame has
 * run. Results are read from CurrentState and StateTime, or from the log for wrong parameter
 * names. The bed has to exist before Make creates its scene object.
 */
namespace Engine.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// A clip without curves, for states where only the transitions matter. State time still runs
    /// on in such a state, as the any-state test shows by reading 0.5 there.
    /// </summary>
    private static readonly AnimationClip Still = new("Still", [], loop: false);

    /// <summary>
    /// The rows pin the edges of each comparison: Greater 2 fails for 2, and Less 0.5 fails for
    /// 0.5, so both are strict. Equals 2 fails for -2, so the sign counts.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 1, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 0, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 0, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 1, false)]
    [InlineData(AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0, 1, true)]
    [InlineData(AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0, 0, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, 3, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, 2, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2, 1, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2, 2, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2, -2, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2, 3, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2, 2, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, -1f, true)]
    public void A_condition_lets_its_transition_go_in_the_first_frame_it_holds(AnimatorParameterType type, AnimatorConditionMode mode,
        float threshold, float value, bool goes)
    {
        using var bed = new EngineBed();
        var animator = Make(new AnimatorController("c", [new AnimatorParameter("p", type)], [new("A", Still), new("B", Still)], "A",
            [new AnimatorTransition("A", "B", [new AnimatorCondition("p", mode, threshold)])]));

        switch (type)
        {
            case AnimatorParameterType.Bool: animator.SetBool("p", value != 0); break;
            // A trigger can only be set, so the row with value 0 matches no case and leaves the
            // trigger as it starts, unset.
            case AnimatorParameterType.Trigger when value != 0: animator.SetTrigger("p"); break;
            case AnimatorParameterType.Int: animator.SetInteger("p", (int)value); break;
            case AnimatorParameterType.Float: animator.SetFloat("p", value); break;
        }
        bed.Frame();

        Assert.Equal(goes ? "B" : "A", animator.CurrentState!.Name);
    }

    [Fact]
    public void A_trigger_waits_for_a_transition_that_can_go_and_that_transition_alone_consumes_it()
    {
        using var bed = new EngineBed();
        var animator = Make(new AnimatorController("c",
            [new AnimatorParameter("hit", AnimatorParameterType.Trigger), new AnimatorParameter("armed", AnimatorParameterType.Bool)],
            [new("A", Still), new("B", Still)], "A",
            [
                new AnimatorTransition("A", "B", [new("hit", AnimatorConditionMode.If), new("armed", AnimatorConditionMode.If)]),
                new AnimatorTransition("B", "A", [new("hit", AnimatorConditionMode.If)]),
            ]));

        animator.SetTrigger("hit");
        // The transition needs both conditions, and 'armed' is still false. The trigger must
        // outlast these frames unused, which GetBool can show because it reads triggers too.
        bed.Frames(3);
        Assert.Equal("A", animator.CurrentState!.Name);
        Assert.True(animator.GetBool("hit"));

        animator.SetBool("armed", true);
        bed.Frame();
        Assert.Equal("B", animator.CurrentState!.Name);
        // An odd number of frames matters here. If the trigger were still set, then at one
        // transition a frame the state would go A, B, A and end in A; an even number would land on
        // B again and hide the failure.
        bed.Frames(3);
        // Consumed going to B: the way back waits for a new trigger.
        Assert.Equal("B", animator.CurrentState!.Name);

        animator.SetTrigger("hit");
        // The trigger is withdrawn before a frame has seen it, so the way back to A stays shut.
        animator.ResetTrigger("hit");
        bed.Frame();
        Assert.Equal("B", animator.CurrentState!.Name);
    }

    [Fact]
    public void An_exit_time_waits_for_the_clip_and_the_time_past_it_carries_into_the_next_state()
    {
        using var bed = new EngineBed();
        // The last key lies at 1, which makes the clip one second long; its values play no part.
        // An exit time of 1 therefore falls one second into state A.
        var second = new AnimationClip("Second", [new AnimationCurve("", AnimatedProperty.LocalScale, [new(0, default), new(1, default)])], loop: false);
        var animator = Make(new AnimatorController("c", [], [new("A", second), new("B", Still)], "A",
            [new AnimatorTransition("A", "B", [], ExitTime: 1)]));

        // The first frame only starts the default state at time 0. The next three add 0.3 each,
        // which is why the state time is 0.9 and not 1.2.
        bed.Frame(0.3);
        bed.Frames(3, 0.3);
        Assert.Equal("A", animator.CurrentState!.Name);
        Assert.Equal(0.9f, animator.StateTime, 1e-4f);

        // The state time would reach 1.2, which is past the exit at 1. State B starts with the 0.2
        // left over rather than at 0.
        bed.Frame(0.3);
        Assert.Equal("B", animator.CurrentState!.Name);
        Assert.Equal(0.2f, animator.StateTime, 1e-4f);
    }

    [Fact]
    public void Any_state_transitions_go_first_from_every_state_but_do_not_re_enter_their_own()
    {
        using var bed = new EngineBed();
        // Both transitions can go in the same frame, and the one from A is listed first. Ending in
        // 'Down' shows that a transition with a null source wins whatever its place in the list.
        var animator = Make(new AnimatorController("c",
            [new AnimatorParameter("down", AnimatorParameterType.Bool), new AnimatorParameter("next", AnimatorParameterType.Bool)],
            [new("A", Still), new("B", Still), new("Down", Still)], "A",
            [
                new AnimatorTransition("A", "B", [new("next", AnimatorConditionMode.If)]),
                new AnimatorTransition(null, "Down", [new("down", AnimatorConditionMode.If)]),
            ]));

        animator.SetBool("next", true);
        animator.SetBool("down", true);
        bed.Frame();
        Assert.Equal("Down", animator.CurrentState!.Name);

        // 'down' is still true, so its condition holds in these frames as well. Entering the state
        // again would set its time back; 0.5 from two frames of 0.25 shows that it ran on
        // undisturbed.
        bed.Frames(2, 0.25);
        Assert.Equal("Down", animator.CurrentState!.Name);
        Assert.Equal(0.5f, animator.StateTime, 1e-6f);
    }

    [Fact]
    public void An_unknown_parameter_or_one_of_another_kind_is_a_warning_and_changes_nothing()
    {
        using var bed = new EngineBed();
        using var log = new LogRecorder();
        // The third argument is the starting value: 1 makes the Bool true, so a stray write of
        // false or 0 would be noticed.
        var animator = Make(new AnimatorController("c", [new AnimatorParameter("play", AnimatorParameterType.Bool, 1)], [new("A", Still)], "A", []));

        animator.SetBool("plya", false);
        animator.SetInteger("play", 0);

        Assert.True(animator.GetBool("play"));
        // A read of the wrong kind gives 0 and logs a warning too. This line causes the third
        // warning, so the log has to be gathered after it.
        Assert.Equal(0f, animator.GetFloat("play"));
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Animator", StringComparison.Ordinal)).Select(e => e.Text).ToArray();
        Assert.Equal(["Animator 'dice': there is no Bool parameter 'plya'.", "Animator 'dice': there is no Int parameter 'play'.",
            "Animator 'dice': there is no Float parameter 'play'."], warnings);
    }

    /// <summary>
    /// The object's name 'dice' appears in the warnings that the parameter test compares word for
    /// word.
    /// </summary>
    private static Animator Make(AnimatorController controller)
    {
        var animator = new SceneObject("dice").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
