/*
 * Steps tweens, transitions and controllers through a UiBed and checks how far they have got after
 * a counted number of frames. A frame is a sixtieth of a second on a manual clock, so every
 * expected value follows from frames, duration and speed. The tween tests run on bare GGraph
 * objects or plain numbers, while the transition and controller tests get the demo package's Hint
 * from DemoHint. Each test has its own bed, which Dispose tears down.
 */
using System.Numerics;
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Animation;

public sealed class TweenAndTransitionTests : IDisposable
{
    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Scale_tween_under_time_scale_zero_runs_only_when_it_ignores_it(bool ignore, bool finishes)
    {
        var target = new GGraph();
        target.SetScale(0.1f, 0.1f);
        var completed = false;
        _bed.Frame();
        Time.TimeScale = 0;

        // The tween needs 18 frames, so 30 leave a margin. If it obeys the zero time scale no time
        // passes for it and the scale stays at 0.1.
        target.TweenScale(Vector2.One, 0.3f).SetIgnoreEngineTimeScale(ignore).OnComplete(() => completed = true);
        _bed.Frames(30);

        Assert.Equal(finishes, completed);
        Assert.Equal(finishes ? 1f : 0.1f, target.scaleX, 3);
    }

    [Fact]
    public void Number_tween_eases_by_default_and_kill_stops_it()
    {
        var values = new List<float>();
        // QuadOut has covered 1 - (1 - 0.5)² = 0.75 of the way at half time, so 30 frames of a
        // one-second tween from 0 to 10 give about 7.5.
        var tweener = GTween.To(0, 10, 1).OnUpdate(t => values.Add(t.value.x));
        _bed.Frames(30);

        Assert.Equal(EaseType.QuadOut, tweener.easeType);
        Assert.InRange(values[^1], 7.4f, 7.6f);
        tweener.Kill();
        _bed.Frames(60);
        // One update per frame gives 30 values. The 60 frames after Kill must add none.
        Assert.Equal(30, values.Count);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        var target = new GGraph();
        GTweener? finished = null;
        target.TweenScale(new Vector2(2, 2), 5).OnComplete(t => finished = t);

        // No frame runs in this test, so the end scale and the callback can only come from Kill
        // itself.
        GTween.Kill(target, complete: true);

        Assert.NotNull(finished);
        Assert.Equal(2, target.scaleX);
        Assert.False(GTween.IsTweening(target));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Transition_under_time_scale_zero_runs_only_when_it_ignores_it(bool ignore, bool finishes)
    {
        var transition = DemoHint().GetTransition("show")!;
        var completed = false;
        _bed.Frame();
        Time.TimeScale = 0;

        transition.ignoreEngineTimeScale = ignore;
        transition.Play(1, 0, () => completed = true);
        // The "show" transition lasts one second, or 60 frames, so 70 are enough to finish it when
        // it runs at all.
        _bed.Frames(70);

        Assert.Equal(finishes, completed);
        Assert.Equal(finishes, !transition.playing);
    }

    [Fact]
    public void Transition_plays_its_keyframes_times_over_at_its_speed()
    {
        var hint = DemoHint();
        var transition = hint.GetTransition("show")!;
        var text = hint.GetChild("text")!;
        var completions = 0;
        transition.timeScale = 2;
        transition.invalidateBatchingEveryFrame = true;

        // Three rounds of a one-second timeline at double speed take 1.5 seconds, the 15 + 75
        // frames stepped below. After the first 15 the linear alpha is at 0.25 × 2 = 0.5. The
        // callback comes once for the whole run, not once per round.
        transition.Play(3, 0, () => completions++);
        // Play applies the starting keyframe at once, before any frame has run.
        Assert.Equal(0, text.alpha);
        _bed.Frames(15);
        Assert.InRange(text.alpha, 0.45f, 0.55f);
        _bed.Frames(75);

        Assert.Equal(1, completions);
        Assert.False(transition.playing);
        Assert.Equal(1, text.alpha);
        Assert.Equal(1, hint.GetChild("okBtn")!.scaleX);
    }

    [Fact]
    public void Stopping_a_transition_sets_its_end_without_calling_back_unless_asked()
    {
        var hint = DemoHint();
        var transition = hint.GetTransition("show")!;
        var completions = 0;
        transition.Play(() => completions++);

        transition.Stop();

        Assert.Equal(1, hint.GetChild("text")!.alpha);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Controller_page_change_shows_gears_and_raises_changed()
    {
        var hint = DemoHint();
        var controller = hint.GetController("btnType")!;
        var changes = 0;
        controller.onChanged.Add(() => changes++);

        controller.selectedIndex = 1;

        Assert.Equal(1, changes);
        // The hit may be the button or a child of it, so the parent is tried as well. On page
        // "one" the gear hides okBtn, which is shown only on "two".
        var hit = Stage.inst.HitTest(hint.GetChild("okBtn")!.LocalToGlobal(new Vector2(10, 10)));
        Assert.NotEqual("okBtn", (hit as GButton ?? hit?.parent as GButton)?.name);
        // The controller has two pages, so index 2 is out of range, and the refused change must
        // leave the selection on "one".
        Assert.Throws<ArgumentOutOfRangeException>(() => controller.selectedIndex = 2);
        Assert.Equal("one", controller.selectedPage);
    }

    /// <summary>
    /// The package has to be added before CreateObject can find "Hint", and the hint goes under
    /// GRoot so that hit tests can reach it.
    /// </summary>
    private GComponent DemoHint()
    {
        DemoPackage.Add(_bed);
        var hint = UIPackage.CreateObject("Demo", "Hint")!.asCom!;
        GRoot.inst.AddChild(hint);
        return hint;
    }
}
