/*
 * Runs the launcher's start sequence against a local game server: health notice, privacy dialog if
 * no consent is stored, server info request, then the notice board. Each test adds a DownLoadUI
 * component and lets frames pass until a window or flag reaches the expected state. The windows
 * and ServerInfoManager are static, so the fixture resets or hides what would otherwise carry over
 * into the next test. The update window's touchable flag shows whether the sequence has finished,
 * with or without a board.
 */
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Server;
using Kestrel.Services;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Launcher.Windows;

namespace Kestrel.Tests.Launcher;

public sealed class StartUpSequenceTests : IAsyncLifetime
{
    private static readonly ServerInfoResponse Reply = new()
    {
        noticeList = [new ServerNotice { id = "1", title = "欢迎", subTitle = "Welcome", content = "你好" }],
        topNoticeId = 1,
        appVersion = "1.0",
    };

    private WindowBed _bed = null!;
    private GameServer _server = null!;

    public async Task InitializeAsync()
    {
        _bed = new WindowBed();
        _server = await GameServer.StartAsync(Reply);
        // The flag is static; left true by an earlier test, it would satisfy the waits and checks
        // here before any reply came.
        ServerInfoManager.isInit = false;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        UIDownLoadWindow.Dispose();
        NoticeWindow.inst.HideImmediately();
        _bed.Dispose();
    }

    [Fact]
    public void With_consent_stored_the_sequence_reaches_the_notice_board_with_the_update_window_touchable()
    {
        // Stored consent must be in place before the component is added, so that the sequence
        // passes the privacy dialog by.
        GameConfig.PRIVACE_AGREEMENT = true;
        new SceneObject("DownLoadUI").AddComponent<DownLoadUI>();
        _bed.Frame();
        Assert.True(HealthHintWindow.inst.isShowing);
        Time.TimeScale = 0;
        // The health notice ignores the time scale; the 0.8 s wait after it does not.
        RunUntil(() => UIDownLoadWindow.inst.isShowing);
        Assert.False(UIDownLoadWindow.inst.touchable);
        // Two seconds are well past the 0.8 s wait, so a server info that is still missing shows
        // that the wait stands still with the time scale.
        _bed.Run(2);
        Assert.False(ServerInfoManager.isInit);
        Time.TimeScale = 1;

        RunUntil(() => NoticeWindow.inst.isShowing);

        Assert.True(ServerInfoManager.isInit);
        Assert.True(UIDownLoadWindow.inst.touchable);
        Assert.False(PrivacyAgreementDialog.inst.isShowing);
    }

    [Fact]
    public void Without_consent_the_privacy_dialog_comes_first_and_agreeing_lets_the_sequence_go_on()
    {
        new SceneObject("DownLoadUI").AddComponent<DownLoadUI>();
        RunUntil(() => PrivacyAgreementDialog.inst.isShowing);
        // A further second without an answer must not let the sequence slip past the dialog.
        _bed.Run(1);
        Assert.False(ServerInfoManager.isInit);
        Assert.False(NoticeWindow.inst.isShowing);

        // The dialog has to finish its show animation before the tap.
        _bed.Run(WindowBed.PastAnimation);
        _bed.Tap(PrivacyAgreementDialog.inst.contentPane!.GetChild("identityBtn")!);
        // Half the animation puts the checks between the tap and the end of hiding, where consent
        // is stored but the SDKs have not started.
        _bed.Run(OutWinBase.AnimationSeconds / 2);
        // The consent is stored at once, but the SDKs wait for the dialog to finish hiding.
        Assert.True(GameConfig.PRIVACE_AGREEMENT);
        Assert.True(PrivacyAgreementDialog.inst.isShowing);
        Assert.False(SdksStarted());
        RunUntil(() => !PrivacyAgreementDialog.inst.isShowing);
        Assert.True(SdksStarted());
        RunUntil(() => NoticeWindow.inst.isShowing);

        Assert.True(ServerInfoManager.isInit);
    }

    [Fact]
    public void Three_failed_server_info_requests_show_three_boxes_each_retrying_after_its_hide_animation()
    {
        const int Failures = 3;
        GameConfig.PRIVACE_AGREEMENT = true;
        // The server fails exactly the next three requests, so the fourth, sent after the third
        // box, gets the reply.
        _server.Server.Faults.FailNext(Failures);
        new SceneObject("DownLoadUI").AddComponent<DownLoadUI>();

        for (var box = 1; box <= Failures; box++)
        {
            // A box on its way out still counts as showing, so the wait also asks that it is not
            // hiding.
            RunUntil(() => MessageBox.inst.isShowing && !MessageBox.inst.isHiding);
            // One request per box so far; the board waits and the update window stays untouchable.
            Assert.Equal(Failures - box, _server.Server.Faults.PendingFailures);
            Assert.False(UIDownLoadWindow.inst.touchable);
            Assert.False(NoticeWindow.inst.isShowing);
            _bed.Run(WindowBed.PastAnimation);
            _bed.Tap(MessageBox.inst.contentPane!.GetChild("okBtn2")!);
            _bed.Run(OutWinBase.AnimationSeconds / 2);
            // No new request while the box is on its way out.
            Assert.True(MessageBox.inst.isHiding);
            // The failed request has ended and the retry waits for the box to be gone; the count
            // turns to 1 as soon as it is.
            Assert.Equal(0, WebRequestPump.ActiveCount);
            RunUntil(() => !MessageBox.inst.isShowing);
            Assert.Equal(1, WebRequestPump.ActiveCount);
        }
        RunUntil(() => NoticeWindow.inst.isShowing);

        Assert.True(ServerInfoManager.isInit);
        Assert.True(UIDownLoadWindow.inst.touchable);
        Assert.False(MessageBox.inst.isShowing);
    }

    [Fact]
    public async Task A_reply_without_notices_shows_no_board_and_makes_the_update_window_touchable()
    {
        // The fixture's server answers with one notice, so this test needs a server of its own
        // whose list is empty.
        await using var empty = await GameServer.StartAsync(new ServerInfoResponse { noticeList = [], appVersion = "1.0" });
        GameConfig.PRIVACE_AGREEMENT = true;
        new SceneObject("DownLoadUI").AddComponent<DownLoadUI>();

        RunUntil(() => ServerInfoManager.isInit && UIDownLoadWindow.inst.touchable);
        // The extra frames give a board or box that opens late the chance to show up before the
        // checks.
        _bed.Run(WindowBed.PastAnimation);

        Assert.False(NoticeWindow.inst.isShowing);
        Assert.False(MessageBox.inst.isShowing);
    }

    // The channel id is stored by the last step of the SDK start.
    private static bool SdksStarted() => Preferences.HasKey(Kestrel.Services.Telemetry.InsightManager.ChannelIdPreference);

    /// <summary>
    /// Frames until the condition holds, each as long as the real time it took, so that the request time-outs keep
    /// pace with the real server; with a real-time guard.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        // Each frame gets the real time since the previous one: if a pass takes 30 ms, the next
        // frame is 0.03 s long. The first frame is close to 0. After 20 s of real time the
        // assertion fails and prints the state of the sequence, so a condition that cannot come
        // true does not hang the run.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            var now = watch.Elapsed;
            Assert.True(now < TimeSpan.FromSeconds(20), $"The condition was not met in time (server info {ServerInfoManager.isInit}, box {MessageBox.inst.isShowing}, notices {ServerInfoManager.serverInfoResponseData?.noticeList.Count}, update window {UIDownLoadWindow.inst.isShowing}).");
            _bed.Frame((now - last).TotalSeconds);
            last = now;
        }
    }
}
