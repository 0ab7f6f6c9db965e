/*
 * Exercises LauncherBackKey.Press against different stacks of launcher windows: a closable window
 * closes, a message box gets an answer, the health notice stays, and otherwise the quit question
 * opens or is withdrawn. The tests show windows, press the key and run the bed past the window
 * animation before checking that a window has gone, because hiding takes time to finish.
 */
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Tests.Launcher.Windows;

namespace Kestrel.Tests.Launcher;

public sealed class LauncherBackKeyTests : IDisposable
{
    private readonly WindowBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Plain names stand in for the windows here; Open turns each into a shown window once the bed
    /// exists.
    /// </summary>
    public static TheoryData<string> ClosableWindows => ["notice board", "privacy texts", "age hint"];

    [Theory]
    [MemberData(nameof(ClosableWindows))]
    public void The_key_closes_a_closable_window_on_top(string name)
    {
        // The agreement lies beneath the window under test, so a key press that closed more than
        // the top window would be noticed.
        PrivacyAgreementDialog.inst.Show();
        var window = Open(name);
        _bed.Run(WindowBed.PastAnimation);

        LauncherBackKey.Press();
        _bed.Run(WindowBed.PastAnimation);

        Assert.False(window.isShowing);
        Assert.True(PrivacyAgreementDialog.inst.isShowing);
        Assert.False(ExitConfirmWindow.inst.isShowing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_nothing_can_be_closed_it_asks_to_quit_and_a_second_press_takes_the_question_back(bool privacyTermsOpen)
    {
        // An open agreement must not be dismissed by the key, so it counts as nothing to close and
        // leads to the same quit question as an empty screen.
        if (privacyTermsOpen) PrivacyAgreementDialog.inst.Show();
        _bed.Run(WindowBed.PastAnimation);

        LauncherBackKey.Press();
        _bed.Run(WindowBed.PastAnimation);
        Assert.Same(ExitConfirmWindow.inst, GRoot.inst.GetTopWindow());
        LauncherBackKey.Press();
        _bed.Run(WindowBed.PastAnimation);

        Assert.False(ExitConfirmWindow.inst.isShowing);
        // Withdrawing the question leaves the screen as it was: the agreement is showing only if
        // it was opened at the start.
        Assert.Equal(privacyTermsOpen, PrivacyAgreementDialog.inst.isShowing);
        Assert.False(Application.IsQuitRequested);
        // Asked again and confirmed, the player quits; the consent stays unstored, as after refusing.
        LauncherBackKey.Press();
        _bed.Run(WindowBed.PastAnimation);
        ExitConfirmWindow.inst.OkClick();
        Assert.True(Application.IsQuitRequested);
        Assert.False(GameConfig.PRIVACE_AGREEMENT);
    }

    [Fact]
    public void The_key_leaves_the_health_notice_and_a_window_scaling_out_goes_to_the_one_beneath()
    {
        HealthHintWindow.inst.Show();
        LauncherBackKey.Press();
        _bed.Run(WindowBed.PastAnimation);
        Assert.True(HealthHintWindow.inst.isShowing);
        Assert.False(ExitConfirmWindow.inst.isShowing);
        // The health notice swallows the key, so it has to go before the second half can test the
        // windows below.
        HealthHintWindow.inst.Hide();

        AgeHintWindow.inst.Show();
        PrivacyContentDialog.inst.ShowDialog(0);
        _bed.Run(WindowBed.PastAnimation);
        // No frame runs between the two presses. The first starts the content dialog scaling out;
        // the second must pass over that closing window and reach the age hint, or the hint would
        // still be showing at the end.
        LauncherBackKey.Press();
        LauncherBackKey.Press();
        _bed.Run(WindowBed.PastAnimation);
        Assert.False(PrivacyContentDialog.inst.isShowing);
        Assert.False(AgeHintWindow.inst.isShowing);
    }

    /// <summary>
    /// With two buttons the key means No. After SetSingleConfirm only Ok is left to press, so the
    /// key means Ok.
    /// </summary>
    [Theory]
    [InlineData(false, MessageBox.EventId.No)]
    [InlineData(true, MessageBox.EventId.Ok)]
    public void A_message_box_is_answered_by_the_button_the_key_stands_for(bool singleConfirm, MessageBox.EventId expected)
    {
        var box = MessageBox.Show("title", "text", "ok", "no");
        if (singleConfirm) box.SetSingleConfirm();
        // Collecting answers in a list, not a single variable, makes the comparison fail if the
        // box completes twice.
        var answers = new List<MessageBox.EventId>();
        box.onComplete = answers.Add;
        _bed.Run(WindowBed.PastAnimation);

        LauncherBackKey.Press();
        _bed.Run(WindowBed.PastAnimation);

        Assert.Equal([expected], answers);
        Assert.False(box.isShowing);
        Assert.False(ExitConfirmWindow.inst.isShowing);
    }

    /// <summary>
    /// Names other than the first two open the age hint, so a new entry in ClosableWindows needs
    /// its own case here or it would test the wrong window.
    /// </summary>
    private static Window Open(string name)
    {
        switch (name)
        {
            case "notice board":
                NoticeWindow.inst.Show();
                return NoticeWindow.inst;
            case "privacy texts":
                PrivacyContentDialog.inst.ShowDialog(1);
                return PrivacyContentDialog.inst;
            default:
                AgeHintWindow.inst.Show();
                return AgeHintWindow.inst;
        }
    }
}
