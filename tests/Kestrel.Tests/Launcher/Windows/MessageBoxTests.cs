/*
 * Drives the shared message box through a WindowBed: a test shows a box, runs the bed past the
 * show animation, taps a button by its child name and checks the event, the layout or what the
 * caller does next. One box instance serves successive Show calls, so the helpers read its
 * children through MessageBox.inst instead of a box passed to them. Answers arrive with the tap,
 * while hide actions and waiting routines follow only after the hide animation, so the tests run
 * the bed between those two points. The later tests reach the same box through its users: the
 * server info retry, the updater's clear question and the must-update notice.
 */
using System.Net;
using System.Net.Sockets;
using Facets;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Server;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class MessageBoxTests : IDisposable
{
    private readonly WindowBed _bed = new();
    private readonly List<MessageBox.EventId> _answers = [];

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The null-forgiving marks only silence the compiler: a wrong name gives null here and fails
    /// where the caller first uses the button.
    /// </summary>
    private static GButton Button(string name) => (GButton)MessageBox.inst.contentPane!.GetChild(name)!;

    /// <summary>
    /// Hit-tests the button's centre on the stage, so a button that exists in the pane but is
    /// hidden or covered counts as not tappable. The hit may be the button or a direct child of it;
    /// no hit at all gives false.
    /// </summary>
    private static bool TakesTaps(string name)
    {
        var button = Button(name);
        return Stage.inst.HitTest(button.LocalToGlobal(button.size / 2)) is { } hit && (ReferenceEquals(hit, button) || hit.parent == button);
    }

    [Fact]
    public void Shows_its_texts_in_the_two_button_layout_and_reports_cancel()
    {
        var box = MessageBox.Show("Title", "Content", "Yes", "No");
        box.onComplete = _answers.Add;
        _bed.Run(WindowBed.PastAnimation);

        Assert.Equal("Title", box.frame!.text);
        Assert.Equal("Content", box.contentPane!.GetChild("text")!.text);
        // Both confirm buttons carry the confirm text whatever the layout, so titles cannot tell
        // which layout is up; the hit tests below do that.
        Assert.Equal(("Yes", "Yes", "No"), (Button("okBtn").title, Button("okBtn2").title, Button("noBtn").title));
        Assert.True(GRoot.inst.hasModalWindow);
        Assert.True(TakesTaps("okBtn") && TakesTaps("noBtn"));
        Assert.False(TakesTaps("okBtn2"));

        _bed.Tap(Button("noBtn"));
        // No frame runs between the tap and this check: the answer must not wait for the hide
        // animation.
        Assert.Equal([MessageBox.EventId.No], _answers);
        Assert.False(box.isOk);
    }

    [Fact]
    public void The_single_confirm_layout_shows_one_button_that_reports_ok()
    {
        var box = MessageBox.Show("Title", "Content", "Yes", "No");
        // Comes after Show, because Show puts the two-button layout back, as the end of this test
        // proves.
        box.SetSingleConfirm();
        box.onComplete = _answers.Add;
        _bed.Run(WindowBed.PastAnimation);

        Assert.True(TakesTaps("okBtn2"));
        Assert.False(TakesTaps("okBtn") || TakesTaps("noBtn"));
        _bed.Tap(Button("okBtn2"));
        Assert.Equal([MessageBox.EventId.Ok], _answers);
        Assert.True(box.isOk);

        // The next box starts again with two buttons.
        MessageBox.Show("Again", "Content", "Yes", "No");
        _bed.Run(WindowBed.PastAnimation);
        Assert.True(TakesTaps("okBtn"));
    }

    [Fact]
    public void A_second_box_drops_the_first_callers_action_but_keeps_its_hide_action()
    {
        var hidden = 0;
        var first = MessageBox.Show("First", "1", "OK", "Cancel");
        first.onComplete = _ => Assert.Fail("The replaced box's action ran.");
        first.onHideComplete = () => hidden++;
        var second = MessageBox.Show("Second", "2", "OK", "Cancel");
        second.onComplete = _answers.Add;
        _bed.Run(WindowBed.PastAnimation);

        Assert.Same(first, second);
        Assert.Equal("Second", second.frame!.text);
        _bed.Tap(Button("okBtn"));
        Assert.Equal([MessageBox.EventId.Ok], _answers);
        // Neither replacing the first box nor the tap counts as a finished hide; the count becomes
        // 1 only once the hide animation has run.
        Assert.Equal(0, hidden);
        _bed.Run(WindowBed.PastAnimation);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_routine_waiting_on_the_box_goes_on_when_the_hide_animation_has_ended()
    {
        var box = MessageBox.Show("Title", "Content", "OK", "Cancel");
        _bed.Run(WindowBed.PastAnimation);
        // The box is itself the enumerator a routine waits on: true means keep waiting, and false
        // lets the routine go on.
        Assert.True(box.MoveNext());
        Assert.Null(box.Current);

        _bed.Tap(Button("okBtn"));
        // Stops 0.05 seconds before the hide ends; the next 0.1 seconds land 0.05 past it, so the
        // change must happen at the end of the tween.
        _bed.Run(OutWinBase.AnimationSeconds - 0.05);
        Assert.True(box.MoveNext());
        _bed.Run(0.1);
        Assert.False(box.MoveNext());

        // A routine may still hold the box after it is disposed, and MoveNext must then stay false
        // or that routine would wait forever.
        MessageBox.DisposeWin();
        Assert.False(box.MoveNext());
    }

    [Fact]
    public void CloseAll_hides_an_open_box_with_its_animation()
    {
        // No box has been shown in this test yet, so this call only has to pass without throwing.
        MessageBox.CloseAll();
        var box = MessageBox.Show("Title", "Content", "OK", "Cancel");
        MessageBox.CloseAll();
        Assert.True(box.isShowing);
        _bed.Run(WindowBed.PastAnimation);
        Assert.False(box.isShowing);
    }

    [Fact]
    public void The_server_info_box_asks_again_after_each_dismissal_once_it_has_hidden()
    {
        var previous = BuildSettings.Current;
        // Nothing listens on this port, so each request fails and runs the second callback, which
        // counts the failure and opens the retry box.
        BuildSettings.Current = new BuildSettings { GameServerAddress = $"http://127.0.0.1:{ClosedPort()}" };
        var failures = 0;
        ServerInfoManager.SetInitCallback(null, () =>
        {
            failures++;
            UICommand.ShowNotInitWin();
        });
        try
        {
            var frames = _bed.Engine;
            ServerInfoManager.Init();
            frames.RunUntil(() => failures == 1);
            // In round one failures is 1 before the tap, still 1 just before the hide ends, and 2
            // once the new request has failed; three rounds end at 4.
            for (var dismissed = 1; dismissed <= 3; dismissed++)
            {
                frames.Frame(WindowBed.PastAnimation);
                Assert.True(MessageBox.inst.isShowing);
                Assert.Equal("重试", Button("okBtn2").title);
                _bed.Tap(Button("okBtn2"));
                frames.Frame(OutWinBase.AnimationSeconds - 0.05);
                Assert.Equal(dismissed, failures);
                frames.RunUntil(() => failures == dismissed + 1);
            }
        }
        finally
        {
            // The callbacks and the settings are static, so they are put back even when an
            // assertion throws.
            ServerInfoManager.SetInitCallback(null, null);
            BuildSettings.Current = previous;
        }
    }

    [Theory]
    [InlineData(LoginLanguage.Language.zh, "清除", "取消")]
    [InlineData(LoginLanguage.Language.en, "Clear", "Cancel")]
    public void The_clear_data_question_is_in_one_language(LoginLanguage.Language language, string clear, string cancel)
    {
        LoginLanguage.language = language;
        LoginLanguage.LoadText("Text/text_program_login");
        var updater = new Engine.SceneObject("update").AddComponent<Kestrel.Update.Updater>();

        updater.Clear();
        _bed.Run(WindowBed.PastAnimation);

        // Comparing the titles as a pair makes a box that mixes the two languages fail.
        Assert.Equal((clear, cancel), (Button("okBtn").title, Button("noBtn").title));
    }

    [Fact]
    public void Cancelling_the_must_update_box_quits_and_confirming_only_closes_it()
    {
        UICommand.ShowApplicationMustUpdateWin();
        _bed.Run(WindowBed.PastAnimation);
        Assert.Equal(("提示", "确定", "取消"), (MessageBox.inst.frame!.text, Button("okBtn").title, Button("noBtn").title));
        // Confirm is tried before cancel because the quit flag is not reset in between: once
        // cancel has set it, the check after confirm could not pass.
        _bed.Tap(Button("okBtn"));
        Assert.False(Engine.Application.IsQuitRequested);

        _bed.Run(WindowBed.PastAnimation);
        UICommand.ShowApplicationMustUpdateWin();
        _bed.Run(WindowBed.PastAnimation);
        _bed.Tap(Button("noBtn"));
        Assert.True(Engine.Application.IsQuitRequested);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The number is read before Stop, while the
        // listener still has its endpoint, and after Stop nobody listens there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
