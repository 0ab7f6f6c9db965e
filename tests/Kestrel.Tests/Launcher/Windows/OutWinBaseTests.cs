/*
 * Pins down how launcher windows show and hide, using a small subclass that records its hooks.
 * Hooks and hide actions write to the same _calls list, so one comparison proves both their order
 * and how often they ran. The tweens move only as the bed runs, which lets a test look at a window
 * just before and just after its hide ends. Each test disposes its own window before the bed goes.
 */
using System.Numerics;
using Engine;
using Facets;
using Kestrel.Launcher.Windows;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class OutWinBaseTests : IDisposable
{
    private readonly WindowBed _bed = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _bed.Dispose();

    /// <summary>A plain launcher window that records its hooks.</summary>
    private sealed class RecordingWindow(List<string> calls, OutWinBase.HideAni hide = OutWinBase.HideAni.Scale) : OutWinBase
    {
        public override void OnInit()
        {
            // The hide style comes from the constructor argument, which lets one class serve both
            // the animated and the immediate case.
            hideAni = hide;
            contentPane = new GComponent();
            contentPane.SetSize(400, 200);
        }

        public override void OnShown() => calls.Add("shown");

        public override void OnHide() => calls.Add("hide");

        public override void OnHideComplete()
        {
            // Recorded before the base call, so whatever the base does at this point lands after
            // it in the list.
            calls.Add("hide complete");
            base.OnHideComplete();
        }
    }

    [Fact]
    public void Shows_from_a_tenth_of_its_size_around_its_centre_and_grows_in_real_time()
    {
        var window = new RecordingWindow(_calls);
        // With scaled time stopped, the window can reach full size only if the tween counts real
        // time.
        Time.TimeScale = 0;
        window.Show();

        // Checked before any frame runs: Show itself must set the small start scale and call
        // OnShown, without waiting for the tween.
        Assert.Equal(new Vector2(OutWinBase.SmallScale), window.scale);
        Assert.Equal(new Vector2(0.5f), window.pivot);
        Assert.Equal(["shown"], _calls);
        _bed.Run(WindowBed.PastAnimation);
        Assert.Equal(Vector2.One, window.scale);
        window.Dispose();
    }

    [Fact]
    public void Hiding_runs_the_hooks_in_order_and_the_action_once_when_the_tween_ends_even_at_time_scale_zero()
    {
        var window = new RecordingWindow(_calls);
        window.Show();
        _bed.Run(WindowBed.PastAnimation);
        window.AddOnHideComplete(() => _calls.Add("first action"));
        // Replaces the action set just above instead of joining it, so "first action" never
        // appears in the list.
        window.AddOnHideComplete(() => _calls.Add("action"));
        Time.TimeScale = 0;

        window.Hide();
        _bed.Run(OutWinBase.AnimationSeconds - 0.05);
        Assert.True(window.isShowing);
        Assert.Equal(["shown", "hide"], _calls);

        _bed.Run(0.1);
        Assert.False(window.isShowing);
        Assert.Equal(["shown", "hide", "hide complete", "action"], _calls);

        // No action is set for this second round, so the list ends at "hide complete": an action
        // is used up by the hide that runs it.
        window.Show();
        window.Hide();
        _bed.Run(WindowBed.PastAnimation);
        Assert.Equal(["shown", "hide", "hide complete", "action", "shown", "hide", "hide complete"], _calls);
        window.Dispose();
    }

    [Fact]
    public void A_window_hidden_without_animation_goes_at_once_and_never_runs_its_action()
    {
        var window = new RecordingWindow(_calls, OutWinBase.HideAni.None);
        window.Show();
        window.AddOnHideComplete(() => _calls.Add("action"));

        window.Hide();
        Assert.False(window.isShowing);
        _bed.Run(WindowBed.PastAnimation);
        Assert.Equal(["shown", "hide"], _calls);
        // Without a hide animation OnHideComplete is not reached, so the action is neither run nor
        // cleared.
        Assert.NotNull(window.onHideComplete);
        window.Dispose();
    }

    [Fact]
    public void An_action_that_sets_a_new_action_keeps_it_for_the_next_hide()
    {
        var window = new RecordingWindow(_calls);
        window.Show();
        // The inner action is stored while the outer one runs. Clearing the field after the call
        // would wipe it, and the last entry would then be "hide complete" instead of "second".
        window.AddOnHideComplete(() => window.AddOnHideComplete(() => _calls.Add("second")));
        window.Hide();
        _bed.Run(WindowBed.PastAnimation);
        window.Show();
        window.Hide();
        _bed.Run(WindowBed.PastAnimation);

        Assert.Equal("second", _calls[^1]);
        window.Dispose();
    }

    [Fact]
    public void Showing_again_during_the_hide_brings_the_window_back_and_keeps_its_action_for_the_next_hide()
    {
        var window = new RecordingWindow(_calls);
        window.Show();
        _bed.Run(WindowBed.PastAnimation);
        window.AddOnHideComplete(() => _calls.Add("action"));
        window.Hide();
        // A second Hide during the animation must be ignored; otherwise "hide" would appear twice.
        window.Hide();
        _bed.Run(0.1);

        // Show has to stop the running hide tween, or its end would still take the window away and
        // use up the action.
        window.Show();
        _bed.Run(WindowBed.PastAnimation);
        Assert.True(window.isShowing);
        Assert.Equal(Vector2.One, window.scale);
        Assert.Equal(["shown", "hide", "shown"], _calls);

        window.Hide();
        _bed.Run(WindowBed.PastAnimation);
        Assert.Equal(["shown", "hide", "shown", "hide", "hide complete", "action"], _calls);
        window.Dispose();
    }
}
