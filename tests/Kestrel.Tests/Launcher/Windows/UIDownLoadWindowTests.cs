/*
 * Covers the start and download window: its layout in both screen shapes, the progress bar, the
 * version line, the character's animation, the checks behind the start button, and the notice and
 * account buttons. The window is a singleton, so ShownWindow and Child reach it through
 * UIDownLoadWindow.inst. The start checks read static state in RelayMain, ServerInfoManager and
 * Application, which a test sets step by step and Dispose resets. Failed checks and questions
 * answer through the shared MessageBox, whose text, layout and buttons the tests read after
 * running the bed past its animation.
 */
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Server;
using Kestrel.Services;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class UIDownLoadWindowTests : IDisposable
{
    /// <summary>
    /// Lies between 1.0 and 2.0, the two server versions with which the start button test passes
    /// and fails the version check.
    /// </summary>
    private const string AppVersion = "1.4";

    /// <summary>
    /// A new folder for each test, so a version file written by one cannot show up in the version
    /// line of another.
    /// </summary>
    private readonly string _persistent = Directory.CreateTempSubdirectory("kestrel-download-").FullName;
    private readonly WindowBed _bed;

    /// <summary>
    /// The application options are set before the bed is built, so everything the bed starts
    /// already sees this test's folder and version.
    /// </summary>
    public UIDownLoadWindowTests()
    {
        Application.Initialize(new ApplicationOptions { PersistentDataPath = _persistent, Version = AppVersion });
        _bed = new WindowBed();
        // A fresh bridge: its SDK has not reported an initialisation yet.
        RelayMain.Create();
    }

    /// <summary>
    /// The bed goes first, while the state it ran on is still in place. The folder is deleted last,
    /// after the application has stopped pointing at it.
    /// </summary>
    public void Dispose()
    {
        _bed.Dispose();
        ServerInfoManager.isInit = false;
        ServerInfoManager.appVersion = null;
        ServerInfoManager.serverInfoResponseData = null;
        Application.Initialize(new ApplicationOptions());
        Application.InternetReachabilityOverride = null;
        Directory.Delete(_persistent, recursive: true);
    }

    private static UIDownLoadWindow ShownWindow()
    {
        var window = UIDownLoadWindow.inst;
        window.Show();
        return window;
    }

    /// <summary>
    /// A wrong name gives null and fails at first use, while a wrong type throws at the cast.
    /// </summary>
    private static T Child<T>(string name) where T : GObject => (T)UIDownLoadWindow.inst.contentPane!.GetChild(name)!;

    /// <summary>
    /// Reads the drawn title and not progressValue, which takes the target at once while the title
    /// follows the tween.
    /// </summary>
    private static string ProgressTitle() => Child<GProgressBar>("progress").GetChild("title")!.text!;

    [Fact]
    public void A_portrait_window_stands_the_character_above_the_card_and_landscape_puts_it_back_beside()
    {
        GRoot.inst.SetContentScaleFactor(1920, 1080, 1440, 1920);
        ShownWindow();
        var chara = Child<GComponent>("back").GetChild("chara")!;
        var card = Child<GObject>("card");
        var start = Child<GObject>("startBtn");
        // Taken before the stage changes shape, as the positions that the return to landscape must
        // restore exactly.
        var (designChara, designCard, designStart) = (chara.xy, card.xy, start.xy);

        Stage.inst.SetSize(800, 1280);

        var middle = GRoot.inst.width / 2;
        // The last argument compares to one decimal place, which leaves room for rounding when the
        // layout centres an odd width.
        Assert.Equal(middle, chara.x + chara.width / 2, 1);
        Assert.Equal(middle, card.x + card.width / 2, 1);
        // The y axis points down, so the character's lower edge must not pass the card's upper
        // edge.
        Assert.True(chara.y + chara.height <= card.y, $"The character ({chara.y} + {chara.height}) overlaps the card at {card.y}.");
        // The button must keep its distance from the card, so that both move as one group.
        Assert.Equal(designStart - designCard, start.xy - card.xy);

        Stage.inst.SetSize(960, 540);

        Assert.Equal((designChara, designCard, designStart), (chara.xy, card.xy, start.xy));
    }

    /// <summary>
    /// From 0.2 to 0.9 is a step of 0.7, cut to 0.25 seconds; from 0.2 to 0.3 is a step of 0.1 and
    /// takes 0.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.9f, 0.25, "90%")]  // a big step is capped
    [InlineData(0.2f, 0.3f, 0.1, "30%")]   // a small step takes its own size in seconds
    public void The_bar_tweens_forward_over_the_step_size_capped_at_a_quarter_second(float first, float second, double seconds, string shown)
    {
        var window = ShownWindow();
        window.OnProgress(first);
        // Longer than the longest tween, so the bar rests at the first value before the second
        // step is timed.
        _bed.Run(0.5);

        window.OnProgress(second);
        Assert.Equal(second, window.progressValue, 5);
        // Looks 0.03 seconds before the expected end and then 0.02 after it: at 0.22 and 0.27
        // seconds for the capped step, at 0.07 and 0.12 for the small one.
        _bed.Run(seconds - 0.03);
        Assert.NotEqual(shown, ProgressTitle());
        _bed.Run(0.05);
        Assert.Equal(shown, ProgressTitle());
    }

    [Fact]
    public void A_step_back_jumps_and_OnStart_empties_the_bar()
    {
        var window = ShownWindow();
        window.OnProgress(0.9f);
        _bed.Run(0.5);

        window.OnProgress(0.5f);
        // No frame runs after the step back, so a tween would still show 90% here.
        Assert.Equal("50%", ProgressTitle());
        window.OnStart();
        Assert.Equal("0%", ProgressTitle());
    }

    [Fact]
    public void Showing_fills_the_screen_starts_on_the_start_page_and_hides_the_account_line()
    {
        GameConfig.TOP_SIZE = 85;
        var window = ShownWindow();
        // Progress, the account button and the page are all moved away from their start values, so
        // the next Show has to reset each of them.
        window.OnProgress(0.6f);
        Child<GButton>("clearAccountBtn").visible = true;
        window.contentPane!.GetController("page")!.selectedIndex = 1;
        window.HideImmediately();

        window.Show();
        Assert.Equal((GRoot.inst.width, GRoot.inst.height), (window.width, window.height));
        Assert.Equal(0, window.page);
        Assert.Equal(0, window.progressValue);
        Assert.False(Child<GButton>("clearAccountBtn").visible || Child<GTextField>("account").visible);
        Assert.Equal(85, Child<GObject>("topGraph").height);
        // The top row sits under the inset, the scenery runs on beneath it.
        Assert.Equal(104 + 85, Child<GButton>("noticeBtn").y);
        Assert.Equal(106 + 85, Child<GTextField>("Version").y);
        Assert.Equal(0, Child<GObject>("back").y);
        // The persistent folder holds no version file, so both places show a dash, although the
        // application version is known and appears in the bottom line.
        Assert.Equal("版本 -  资源 -", Child<GTextField>("Version").text);
        Assert.Equal(AppVersion, ((GComponent)Child<GObject>("bottomInfo")).GetChild("ver")!.text);
        Assert.Equal(("开始游戏", "清除资源", "清除账号"), (Child<GButton>("startBtn").title, Child<GButton>("clearBtn").title, Child<GButton>("clearAccountBtn").title));
    }

    [Fact]
    public void The_version_line_shows_both_versions_once_a_version_file_is_downloaded()
    {
        // The version file must be in place before the window shows. The 7 given here is the
        // number expected after 资源.
        var dlc = Directory.CreateDirectory(Path.Combine(_persistent, "DLC")).FullName;
        Versions.BuildVersions(dlc, [], 7);

        ShownWindow();

        Assert.Equal($"版本 {AppVersion}  资源 7", Child<GTextField>("Version").text);
    }

    [Fact]
    public void The_character_enters_then_loops_its_idle_without_cross_fade()
    {
        ShownWindow();
        var back = (GComponent)Child<GObject>("back");
        var loader = (GLoader3D)((GComponent)back.GetChild("chara")!).GetChild("loader")!;
        var state = loader.spineAnimation!.State;

        // A default mix of zero makes the rig switch from the entrance to the idle without
        // blending the two.
        Assert.Equal(0, state.Data.DefaultMix);
        Assert.Equal("idle-ruchang", state.GetCurrent(0)!.Animation.Name);
        Assert.False(state.GetCurrent(0)!.Loop);
        // Stepping by the entrance's own length plus 0.1 seconds carries the track past its end,
        // where the looping idle has to take over.
        var entrance = state.GetCurrent(0)!.Animation.Duration;
        // Without a graphics backend nothing is drawn, so the rig is stepped here.
        state.Update(entrance + 0.1f);
        _bed.Frame();
        Assert.Equal("idle-daiji", state.GetCurrent(0)!.Animation.Name);
        Assert.True(state.GetCurrent(0)!.Loop);
        Assert.Equal(new System.Numerics.Vector2(4, 4), loader.scale);
    }

    [Fact]
    public void The_start_button_runs_its_checks_in_order_and_each_failure_answers_with_a_box()
    {
        // Each stage mends the failure before it and leaves the later ones in place, so the box
        // that answers proves the order of the checks. In stage one, for example, the server info
        // is missing too, yet only the SDK message shows.
        var window = ShownWindow();
        var start = Child<GButton>("startBtn");
        string BoxText() => MessageBox.inst.contentPane!.GetChild("text")!.text!;
        // Index 1 is the single confirm button and 0 the pair of confirm and cancel.
        int BoxLayout() => MessageBox.inst.contentPane!.GetController("btnType")!.selectedIndex;
        void Press()
        {
            // Clears away the box of the previous stage, which is modal and would take the tap
            // meant for the start button. It also means that a box showing after the press was
            // opened by that press.
            MessageBox.inst.HideImmediately();
            _bed.Tap(start);
            _bed.Run(WindowBed.PastAnimation);
        }

        // 1. The channel SDK is still starting: one confirm button.
        Press();
        Assert.Equal(LoginLanguage.GetText(31), BoxText());
        Assert.Equal(1, BoxLayout());

        // 2. Offline: confirm only closes the box.
        RelayMain.inst.OnInitSuccess();
        Application.InternetReachabilityOverride = NetworkReachability.NotReachable;
        Press();
        Assert.Equal((LoginLanguage.GetText(2), 0), (BoxText(), BoxLayout()));
        _bed.Tap(MessageBox.inst.contentPane!.GetChild("okBtn")!);
        Assert.False(Application.IsQuitRequested);

        // 3. No server info yet: the retry message.
        Application.InternetReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Press();
        Assert.Equal(LoginLanguage.GetText(32), BoxText());

        // 4. The application is too old.
        ServerInfoManager.isInit = true;
        // The server's version is held against the application's 1.4: 2.0 refuses the start, and
        // 1.0 in the last stage lets it through.
        ServerInfoManager.appVersion = "2.0";
        Press();
        Assert.Equal(LoginLanguage.GetText(33), BoxText());

        // 5. Every check passes: without an updater in the scene nothing else happens.
        ServerInfoManager.appVersion = "1.0";
        Press();
        Assert.False(MessageBox.inst.isShowing);
        Assert.Equal(0, window.page);
    }

    [Fact]
    public void Cancelling_the_offline_box_quits()
    {
        // The SDK check comes before the network check, so it has to pass first or its box would
        // answer instead.
        RelayMain.inst.OnInitSuccess();
        Application.InternetReachabilityOverride = NetworkReachability.NotReachable;
        ShownWindow().StartUpdate();
        _bed.Run(WindowBed.PastAnimation);

        _bed.Tap(MessageBox.inst.contentPane!.GetChild("noBtn")!);

        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void With_an_updater_in_the_scene_a_passing_press_shows_the_updating_page_and_starts_it()
    {
        // Both data paths point at this one empty folder, so the updater finds nothing to work on
        // and leaves nothing in the folder the constructor made.
        var data = Directory.CreateTempSubdirectory("kestrel-update-window-").FullName;
        Application.Initialize(new ApplicationOptions { PersistentDataPath = data, StreamingAssetsPath = data });
        try
        {
            // The steps sit in their own method so that the application paths are reset and the
            // folder is removed even when one of them fails.
            PressWithUpdater();
        }
        finally
        {
            Application.Initialize(new ApplicationOptions());
            Directory.Delete(data, recursive: true);
        }
    }

    private void PressWithUpdater()
    {
        // The window finds its updater by this object name, so the carrier must bear it and exist
        // before the press. The downloader and the network monitor go on first, so they are there
        // when the updater is added.
        var carrier = new SceneObject(UIDownLoadWindow.UpdaterObjectName, typeof(Downloader), typeof(NetworkMonitor));
        var updater = carrier.AddComponent<Updater>();
        _bed.Frame();
        RelayMain.inst.OnInitSuccess();
        Application.InternetReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        ServerInfoManager.isInit = true;
        ServerInfoManager.appVersion = AppVersion;
        var window = ShownWindow();

        window.StartUpdate();
        // Checked without a frame in between: StartUpdate itself turns the page and brings the
        // updater to its first step.
        Assert.Equal((1, Updater.Step.Copy), (window.page, updater.step));
        // The updater reports to the window through this link; the OnClear call below plays such a
        // report, which must lead back to the start page.
        Assert.Same(window, updater.listener);
        window.OnClear();
        Assert.Equal(0, window.page);
        window.Clear();
        _bed.Run(WindowBed.PastAnimation);
        Assert.Equal(LoginLanguage.GetText(6), MessageBox.inst.contentPane!.GetChild("text")!.text);

        // Destroyed since the show: the press stops after its checks.
        EngineObject.DestroyImmediate(updater.SceneObject);
        window.StartUpdate();
        // The page was already 0 before this press; it would have turned to 1 if the window had
        // gone on with the destroyed updater.
        Assert.Equal(0, window.page);
    }

    [Fact]
    public async Task The_notice_button_fetches_the_server_info_afresh_and_opens_the_board_with_the_top_notice_first()
    {
        // The top notice is sent second, so the board must move it to the front. This test stores
        // no reply itself, so the data checked below comes from the fetch.
        await using var server = await GameServer.StartAsync(new ServerInfoResponse
        {
            topNoticeId = 9,
            noticeList = [new ServerNotice { id = "4", title = "Four" }, new ServerNotice { id = "9", title = "Nine" }],
        });
        ShownWindow();
        var frames = _bed.Engine;

        _bed.Tap(Child<GButton>("noticeBtn"));
        // The reply arrives over a real connection after an unknown number of frames, so the test
        // waits for the board and not for a fixed time.
        frames.RunUntil(() => NoticeWindow.inst.isShowing);

        Assert.Equal(["9", "4"], ServerInfoManager.serverInfoResponseData!.noticeList.Select(n => n.id));
        Assert.Equal("Nine", NoticeWindow.inst.contentPane!.GetChild("noticeTitle")!.text);
    }

    [Theory]
    [InlineData(true, "kestrel")]
    [InlineData(false, "")]
    public void Clearing_the_account_asks_with_the_cached_name_and_deletes_the_three_keys(bool cached, string shown)
    {
        if (cached)
        {
            Preferences.SetString(UIDownLoadWindow.AccountCacheKey, "kestrel");
            Preferences.SetString(UIDownLoadWindow.PasswordCacheKey, "secret");
        }
        // Set in both cases, so there is a key to delete even when no account is cached; the
        // deletion must also cope with the two keys that are then absent.
        Preferences.SetInt(UIDownLoadWindow.AccountSaveKey, 1);
        ShownWindow().ClearAccount();
        _bed.Run(WindowBed.PastAnimation);

        // Text 25 is a format string with a place for the account name; without a cached account
        // the name is filled in as an empty string.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LoginLanguage.GetText(25), shown), MessageBox.inst.contentPane!.GetChild("text")!.text);
        Assert.Equal(LoginLanguage.GetText(30), ((GButton)MessageBox.inst.contentPane!.GetChild("noBtn")!).title);
        // Nothing may be deleted before the question is confirmed, and the deletion happens with
        // the tap, since no frame runs before the checks.
        _bed.Tap(MessageBox.inst.contentPane!.GetChild("okBtn")!);

        Assert.False(Preferences.HasKey(UIDownLoadWindow.AccountCacheKey));
        Assert.False(Preferences.HasKey(UIDownLoadWindow.PasswordCacheKey));
        Assert.False(Preferences.HasKey(UIDownLoadWindow.AccountSaveKey));
    }

    [Fact]
    public void GetInst_creates_only_when_asked_and_Dispose_clears_the_singleton()
    {
        // Holds only if no earlier test left its window behind, since the instance is static.
        Assert.Null(UIDownLoadWindow.GetInst(false));
        var window = UIDownLoadWindow.GetInst(true);
        Assert.Same(window, UIDownLoadWindow.GetInst(false));

        UIDownLoadWindow.Dispose();

        Assert.Null(UIDownLoadWindow.GetInst(false));
    }
}
