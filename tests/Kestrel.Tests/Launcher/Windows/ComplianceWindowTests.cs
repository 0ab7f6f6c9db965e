/*
 * Drives the launcher's compliance windows through real taps: health notice, privacy dialog with
 * its two documents, age hint and exit confirmation. The windows are shared instances reached
 * through inst, and most tests follow one pattern: show, run frames past the animation, tap a
 * named child, run past the hide animation, then check. Consent, quit request and time scale are
 * global state that the taps change.
 */
using Kestrel.Launcher;
using Engine;
using Facets;
using Kestrel.Launcher.Windows;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class ComplianceWindowTests : IDisposable
{
    private readonly WindowBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static GObject Child(Window window, string name) => window.contentPane!.GetChild(name)!;

    [Fact]
    public void The_health_notice_fills_the_screen_and_ends_its_show_transition_while_game_time_stands_still()
    {
        // With the scale at 0, the notice can only reach its end if its transition runs on
        // unscaled time.
        Time.TimeScale = 0;
        var notice = HealthHintWindow.inst;
        notice.Show();
        var duration = notice.contentPane!.GetTransition("show")!.totalDuration;

        Assert.Equal((GRoot.inst.width, GRoot.inst.height), (notice.width, notice.height));
        Assert.Equal(1f, notice.scaleX);
        // The two runs stop 0.1 s before and 0.1 s after the end of the transition, so isEnd must
        // change between them.
        _bed.Run(duration - 0.1);
        Assert.False(notice.isEnd);
        _bed.Run(0.2);
        Assert.True(notice.isEnd);

        // A resize while the notice is open must make it fill the new size by the next frame.
        Stage.inst.SetSize(800, 600);
        _bed.Frame();
        Assert.Equal((GRoot.inst.width, GRoot.inst.height), (notice.width, notice.height));
        notice.Hide();
        // The notice is gone right after Hide, without frames for a hide animation.
        Assert.False(notice.isShowing);
    }

    [Fact]
    public void Agreeing_stores_the_consent_at_once_and_the_dialog_goes_after_its_animation()
    {
        var dialog = PrivacyAgreementDialog.inst;
        dialog.Show();
        _bed.Run(WindowBed.PastAnimation);

        _bed.Tap(Child(dialog, "identityBtn"));
        Assert.True(GameConfig.PRIVACE_AGREEMENT);
        // Consent is written by the tap itself, while the dialog stays until its hide animation
        // has run.
        Assert.True(dialog.isShowing);
        _bed.Run(WindowBed.PastAnimation);
        Assert.False(dialog.isShowing);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void Refusing_quits_without_storing_anything()
    {
        var dialog = PrivacyAgreementDialog.inst;
        dialog.Show();
        _bed.Run(WindowBed.PastAnimation);

        _bed.Tap(Child(dialog, "refuseBtn"));
        Assert.True(Application.IsQuitRequested);
        Assert.False(GameConfig.PRIVACE_AGREEMENT);
    }

    [Theory]
    [InlineData("zh", "1", 1)]
    [InlineData("en", "1", 1)]
    [InlineData("zh", "0", 0)]
    [InlineData("en", "0", 0)]
    public void A_link_in_the_agreement_opens_its_document_and_a_tap_closes_it(string branch, string link, int page)
    {
        _bed.UseBranch(branch);
        var dialog = PrivacyAgreementDialog.inst;
        dialog.Show();
        _bed.Run(WindowBed.PastAnimation);
        var content = PrivacyContentDialog.inst;
        // Reads the page that the document dialog currently selects, so the search below can tell
        // the two links apart.
        int Page() => content.contentPane!.GetController("content")!.selectedIndex;
        var opened = new List<int>();

        // The link's place depends on the font: tap across the text until this link's document opens.
        var found = _bed.TapAcross(Child(dialog, "content"),
            () => content.isShowing && Page() == page,
            () =>
            {
                // A tap may have opened the other document; it is hidden at once so that it does
                // not cover the text for the next tap.
                if (content.isShowing) content.HideImmediately();
            });

        Assert.True(found, $"No link with data \"{link}\" opened page {page}.");
        _bed.Run(WindowBed.PastAnimation);
        Assert.Same(content, GRoot.inst.GetTopWindow());
        _bed.Tap(content.contentPane!.GetChild("hint")!);
        _bed.Run(WindowBed.PastAnimation);
        Assert.False(content.isShowing);
        Assert.True(dialog.isShowing);
    }

    /// <summary>
    /// Only the data "1" picks page 1; "0", an unknown "2" and a link without data give page 0.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData("2", 0)]
    [InlineData(null, 0)]
    public void Link_data_picks_the_document_page(string? data, int page)
    {
        var fired = false;
        var field = new GRichTextField();
        // The handler under test is called from a real link click, because it needs the event
        // context that carries the link's data.
        field.onClickLink.Add(context =>
        {
            PrivacyAgreementDialog.inst.OnLinkClick(context);
            fired = true;
        });
        GRoot.inst.AddChild(field);
        field.SetSize(900, 60);
        // An empty url tag still makes a clickable link, but one without data.
        field.text = data is null ? "[url=]no data[/url]" : $"[url={data}]the link[/url]";
        _bed.TapAcross(field, () => fired, () => { });

        Assert.True(fired);
        Assert.Equal(page, PrivacyContentDialog.inst.contentPane!.GetController("content")!.selectedIndex);
        field.Dispose();
    }

    [Fact]
    public void The_age_hint_centres_and_its_close_button_closes_it()
    {
        var hint = AgeHintWindow.inst;
        hint.Show();
        _bed.Run(WindowBed.PastAnimation);
        // The position is rounded to a whole number: a root 1000 wide and a hint 600 wide give
        // 200.
        Assert.Equal(MathF.Round((GRoot.inst.width - hint.width) / 2), hint.x);
        Assert.True(GRoot.inst.hasModalWindow);

        _bed.Tap(hint.closeButton!);
        _bed.Run(WindowBed.PastAnimation);
        Assert.False(hint.isShowing);
    }

    [Fact]
    public void The_exit_confirmation_pauses_the_game_runs_only_the_last_action_and_resumes_after_hiding()
    {
        var ran = new List<string>();
        // The hot-fix game registers the exit factor; without it the exit confirmation cannot pause.
        TimeScale.AddExtraType(0, 1f);
        var exit = ExitConfirmWindow.inst;
        exit.SetAndShow(() => ran.Add("first"));
        // The second call replaces the action of the first, so a single confirmation cannot run
        // both.
        exit.SetAndShow(() => ran.Add("second"));
        // The exit factor of 0 makes the whole product 0, whatever the other factors are.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(ExitConfirmWindow.TopSortingOrder, exit.sortingOrder);
        _bed.Run(WindowBed.PastAnimation);

        _bed.Tap(Child(exit, "noBtn"));
        // Stops 0.05 s before the hide animation ends, where the game must still be paused; the
        // next run goes 0.05 s past it.
        _bed.Run(OutWinBase.AnimationSeconds - 0.05);
        Assert.Equal(0f, Time.TimeScale);
        _bed.Run(0.1);
        Assert.Equal(1f, Time.TimeScale);
        // Declining runs neither action.
        Assert.Empty(ran);

        exit.SetAndShow(() => ran.Add("third"));
        exit.SetAndShow(() => ran.Add("fourth"));
        _bed.Run(WindowBed.PastAnimation);
        _bed.Tap(Child(exit, "okBtn"));
        _bed.Run(WindowBed.PastAnimation);
        // Neither the third action, which was replaced, nor those from the declined round may run.
        Assert.Equal(["fourth"], ran);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void Every_window_builds_from_its_package_in_both_languages(string branch)
    {
        _bed.UseBranch(branch);
        // The branch is switched before any window is touched, so that each builds its content in
        // that language.
        OutWinBase[] windows =
        [
            MessageBox.Show("t", "c", "o", "n"), HealthHintWindow.inst, AgeHintWindow.inst, PrivacyAgreementDialog.inst,
            PrivacyContentDialog.inst, ExitConfirmWindow.inst,
        ];
        foreach (var window in windows)
        {
            window.Show();
            Assert.NotNull(window.contentPane);
        }
        var heading = (GTextField)Child(PrivacyAgreementDialog.inst, "heading");
        // The heading proves that the branch took effect; a window built from the wrong branch
        // would still have a content pane.
        Assert.Equal(branch == "en" ? "Terms and privacy" : "用户协议与隐私政策", heading.text);
    }
}
