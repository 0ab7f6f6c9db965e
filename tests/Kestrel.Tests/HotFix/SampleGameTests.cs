/*
 * Plays through the sample game from start to finish in a headless-style test bed: the content is
 * built into bundles, the game scene is loaded, and HotFixHandOff starts the hot-fix entry, which
 * opens the game window. LoadGameScene has to come before StartGame or OpenPage, and the language
 * is usually chosen between them. Tests then drive the game with taps, clicks, keys and simulated
 * time, and read results from labels, preferences, the mixer and the log. Hot-fix types are
 * reached by reflection through the domain in InitKestrel. Paths at the bottom name scene objects
 * used by several tests.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Facets;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Launcher;
using Kestrel.Services;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Update;
using Kestrel.Update;
using Sdk.Relay;
using Sdk.Tether;
using Server.Socket;
using Tools.Build;

namespace Kestrel.Tests.HotFix;

/// <summary>The sample content as the content tool builds it, loaded from its bundles and handed to the hot-fix code
/// as the updater does once the game scene has loaded.</summary>
public sealed class SampleGameTests : IDisposable
{
    /// <summary>
    /// The size the bed's screen is opened with. Centre and the AR test use Height to turn screen
    /// points into window points, so bed and constants have to agree.
    /// </summary>
    private const int Width = 960;
    private const int Height = 540;

    private readonly AssetsBed _bed = new(screen: (Width, Height));
    /// <summary>
    /// Receives the output of the content build, while _data holds what the game itself stores: the
    /// preferences file and, in the AR test, the photos.
    /// </summary>
    private readonly string _built = Directory.CreateTempSubdirectory("kestrel-sample-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("kestrel-sample-data-").FullName;
    /// <summary>
    /// Remembered because the device-language theory replaces the UI culture; Dispose puts it back.
    /// </summary>
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    // The game stores its settings; each test starts from none.
    public SampleGameTests() => Preferences.Open(Path.Combine(_data, Preferences.FileName));

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _uiCulture;
        // The key is static, so a value left set would carry over into later tests in the same
        // process.
        AssetBundle.DecryptionKey = null;
        _bed.Dispose();
        // The preferences file lies in _data, so it is closed before that folder is deleted.
        Preferences.Close();
        Directory.Delete(_built, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_game_scene_binds_the_sample_classes_and_the_entry_opens_the_game_window()
    {
        LoadGameScene();
        // Chosen before the hand-off, so that the window the entry opens is already built in this
        // language.
        Localization.ChangeLanguage("en-us");

        HotFixHandOff.Run("Login.engine");
        _bed.Engine.Frame();

        // Entries are turned into level and text so that a failure prints the messages themselves.
        // The same check closes most tests here, since a game error may be logged without stopping
        // the run.
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
        Assert.True(InitKestrel.Success);
        var domain = InitKestrel.Appdomain!;
        // The test works with the stage without a compile-time reference to its class, so it goes
        // through the type the domain exposes and reads members by name.
        var stage = domain.GetType("HotUpdateScripts.Game.LoginStage")!.ReflectionType;
        var current = stage.GetProperty("Current")!.GetValue(null)!;
        Assert.Equal(30, stage.GetField("startingCoins")!.GetValue(current));
        Assert.Equal(true, stage.GetField("musicOn")!.GetValue(current));
        Assert.Equal("Badge", ((SceneObject)stage.GetField("hiddenBadge")!.GetValue(current)!).Name);
        var spinner = stage.GetField("spinner")!.GetValue(current)!;
        Assert.Equal(1, spinner.GetType().GetProperty("Score")!.GetValue(spinner));
        // Both languages are expected at once, whatever the current one is, so this checks the
        // bound lines and not the translation.
        Assert.Equal(["欢迎来到 Kestrel！", "Welcome to Kestrel!"], (string[])stage.GetProperty("WelcomeLines")!.GetValue(current)!);
        var window = domain.GetType("HotUpdateScripts.UI.GameWindow")!.ReflectionType.GetProperty("inst")!.GetValue(null) as Window;
        // A missing or foreign window makes the value null, and Assert.True fails on null as it
        // does on false.
        Assert.True(window?.isShowing);

        // The profile is read off the frame from JSON (its coins through the registered importer) and comes back
        // through the dispatcher; the bound label follows.
        var coins = window!.contentPane!.GetChild("coins")!;
        // The answer arrives through the dispatcher some frames later, so frames are run until the
        // label changes; a check right after the hand-off would come too early.
        _bed.Engine.RunUntil(() => coins.text == "Coins: 150");
        Assert.Equal("Welcome, Kestrel (level 1)", window.contentPane.GetChild("status")!.text);
        Assert.Equal("Welcome to Kestrel!", window.contentPane.GetChild("welcome")!.text);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public void The_game_window_reads_in_the_chosen_language_and_follows_a_switch_on_the_settings_page()
    {
        LoadGameScene();
        Localization.ChangeLanguage("zh-cn");
        var window = StartGame();
        // The label is fetched once and read again after the switch, so the later check shows that
        // the existing label was translated and not replaced by a new window.
        var coins = window.contentPane!.GetChild("coins")!;
        _bed.Engine.RunUntil(() => coins.text == "金币：150");
        Assert.Equal(("Kestrel 示例游戏", "欢迎来到 Kestrel！", "欢迎，Kestrel（1 级）", "登录", "设置", "列表"), GameTexts(window));

        _bed.Engine.Tap(window.contentPane.GetChild("settingsBtn")!);
        // Gives the settings page time to open before something on it is clicked.
        _bed.Engine.Engine.RunFor(0.3);
        Click("SettingsPage/card/language/en-us");
        Click("SettingsPage/card/backBtn");
        _bed.Engine.Engine.RunFor(0.3);
        // The back button has to bring the game window back before its texts are compared.
        Assert.True(window.isShowing);
        Assert.Equal("Coins: 150", coins.text);
        // The last message is said again in the new language.
        Assert.Equal(("Kestrel sample game", "Welcome to Kestrel!", "Welcome, Kestrel (level 1)", "Log in", "Settings", "Lists"), GameTexts(window));
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    // A device culture the table has no column for, and no choice stored: the game reads in the launcher's language
    // rather than falling back with an error.
    [Theory]
    [InlineData("", LoginLanguage.Language.en, "en-us", "Coins: 150")]
    [InlineData("en-GB", LoginLanguage.Language.zh, "zh-cn", "金币：150")]
    [InlineData("zh-TW", LoginLanguage.Language.en, "en-us", "Coins: 150")]
    public void Without_a_table_language_for_the_device_the_game_takes_the_launchers(string culture, LoginLanguage.Language launcher,
        string expected, string coinsText)
    {
        // Culture and launcher language are both set before the scene loads, because the game
        // settles its language while starting and nothing here calls ChangeLanguage.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        LoginLanguage.language = launcher;
        // Lets the launcher's Chinese count on the row whose device culture is en-GB. The zh-TW
        // row shows the reverse: a Chinese culture without a column of its own still ends in en-us
        // when the launcher is English.
        LoginLanguage.CanShowChinese = () => true;
        LoadGameScene();

        var window = StartGame();
        var coins = window.contentPane!.GetChild("coins")!;
        _bed.Engine.RunUntil(() => coins.text == coinsText);
        Assert.Equal(expected, Localization.CurrentLanguage);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public void The_settings_page_switches_the_labels_language_and_names_the_gestures_of_its_pad()
    {
        LoadGameScene();
        // Written with capitals here, while the highlight check below uses "zh-cn": the language
        // is recognised in either spelling.
        Localization.ChangeLanguage("zh-CN");
        HotFixHandOff.Run("Login.engine");
        _bed.Engine.Frame();
        var window = (Window)HotFixType("HotUpdateScripts.UI.GameWindow").GetProperty("inst")!.GetValue(null)!;

        _bed.Engine.Tap(window.contentPane!.GetChild("settingsBtn")!);
        _bed.Engine.Frames(2);
        Assert.False(window.isShowing);
        // Kept in a variable while the page is active, because Find no longer returns it once the
        // back button has hidden it.
        var page = SceneObject.Find("SettingsPage")!;
        var title = Label("SettingsPage/card/title");
        // Longer than the 0.1 s that labels lag behind, so the title is settled before it is read.
        _bed.Engine.Engine.RunFor(0.2);
        Assert.Equal("设置", title.Content);
        Assert.Equal("返回", Label("SettingsPage/card/backBtn/name").Content);
        Assert.True(IsHighlighted("zh-cn") && !IsHighlighted("en-us"));

        // The switch's buttons change the language on the click; the labels follow 0.1 s after the change.
        Click("SettingsPage/card/language/en-us");
        Assert.Equal("en-us", Localization.CurrentLanguage);
        Assert.True(IsHighlighted("en-us") && !IsHighlighted("zh-cn"));
        // The two waits straddle the delay: at 0.05 s the title still has the old text, and at
        // 0.15 s it has the new one.
        _bed.Engine.Engine.RunFor(0.05);
        Assert.Equal("设置", title.Content);
        _bed.Engine.Engine.RunFor(0.1);
        Assert.Equal("Settings", title.Content);
        Assert.Equal("Gesture pad", Label("SettingsPage/card/gestures/title").Content);

        var pad = "SettingsPage/card/gestures/pad";
        Click(pad);
        // Leaves time for a second click to be ruled out, so this one is reported as a single
        // click.
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Click", "1"), Gesture());
        Click(pad);
        // The second click follows after 0.05 s, well within the time in which two clicks count as
        // one double click.
        _bed.Engine.Frame(0.05);
        Click(pad);
        _bed.Engine.Engine.RunFor(0.4);
        // The counter goes from 1 to 2, not 3: a double click is one gesture, and its first half
        // is not counted as a click of its own.
        Assert.Equal(("Double click", "2"), Gesture());
        // The button is pressed and released by hand because Click lets go straight away, and a
        // long press has to be held, here for 0.6 s.
        _bed.Engine.Window!.MovePointer(Centre(pad));
        _bed.Engine.Window.SetMouseButton(0, true);
        _bed.Engine.Engine.RunFor(0.6);
        _bed.Engine.Window.SetMouseButton(0, false);
        // Waits after the release to show that letting go adds no click: the counter stays at 3.
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Long press", "3"), Gesture());

        Click("SettingsPage/card/backBtn");
        _bed.Engine.Engine.RunFor(0.3);
        Assert.False(page.ActiveSelf);
        Assert.True(window.isShowing);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public void The_music_slider_and_the_sound_switch_show_the_stored_settings_and_the_pointer_changes_what_is_heard_and_kept()
    {
        LoadGameScene();
        // Stored before the page opens, so the 30% on the label can come from nowhere but the
        // preferences.
        Preferences.SetFloat("Bgm", 0.3f);
        OpenSettings("en-us");
        Assert.Equal(("30%", "On"), (Label(Music + "/value").Content, Label(Sound + "/switch/state").Content));

        // Taken by the handle, the value follows the pointer to the rail's middle.
        var rail = Music + "/slider/rail";
        _bed.Engine.Engine.Drag(Centre(rail + "/handle"), Centre(rail));
        // The value is worked out from a pointer position, so it is compared to two decimals
        // instead of exactly.
        Assert.Equal(0.5f, Preferences.GetFloat("Bgm"), 2);
        // The mixer level falls in a straight line with the slider: 0.5 gives -20 dB here and 0.8
        // gives -8 dB in the keyboard test, which both fit (value - 1) × 40.
        Assert.Equal(-20f, MusicDecibels(), 0.2);
        Assert.Equal("50%", Label(Music + "/value").Content);
        // A press on the rail jumps there.
        Click(rail, along: 0.9f);
        Assert.Equal(0.9f, Preferences.GetFloat("Bgm"), 2);

        Click(Sound + "/switch");
        _bed.Engine.Engine.RunFor(0.15);
        // The default of -1 tells a stored 0 from a setting that was not stored at all.
        Assert.Equal(0f, Preferences.GetFloat("SoundEffect", -1));
        Assert.Equal(0f, Stage.inst.soundVolume);
        Assert.Equal("Off", Label(Sound + "/switch/state").Content);
        Click(Sound + "/switch");
        _bed.Engine.Engine.RunFor(0.15);
        // Preference and toolkit volume are checked together, since the switch has to change both
        // what is kept and what is heard.
        Assert.Equal((1f, 1f), (Preferences.GetFloat("SoundEffect"), Stage.inst.soundVolume));
        Assert.Equal("On", Label(Sound + "/switch/state").Content);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public void The_arrow_keys_and_enter_reach_the_language_choices_the_slider_the_switch_and_back()
    {
        LoadGameScene();
        var window = OpenSettings("en-us");
        // The page opens with the button of the current language selected, which is the starting
        // point for the key presses below.
        Assert.Equal("en-us", Selected());
        Assert.Equal("100%", Label(Music + "/value").Content);

        // The arrow moves the selection to the neighbouring choice and Return presses it, so the
        // language changes without a pointer.
        Keys(KeyCode.LeftArrow, KeyCode.Return);
        Assert.Equal(("zh-cn", "zh-cn"), (Selected(), Localization.CurrentLanguage));
        Assert.True(IsHighlighted("zh-cn"));

        // Along the slider the arrows step it by a tenth, and no further than the end.
        Keys(KeyCode.DownArrow);
        Assert.Equal("slider", Selected());
        // Two steps of a tenth from the full volume: 1, then 0.9, then 0.8.
        Keys(KeyCode.LeftArrow, KeyCode.LeftArrow);
        Assert.Equal(0.8f, Preferences.GetFloat("Bgm"), 5);
        Assert.Equal(-8f, MusicDecibels(), 3);
        Assert.Equal("80%", Label(Music + "/value").Content);
        // Three steps from 0.8 would reach 1.1; the last one has no effect, and the value ends at
        // exactly 1.
        Keys(KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow);
        Assert.Equal(1f, Preferences.GetFloat("Bgm"));

        Keys(KeyCode.DownArrow, KeyCode.Return);
        Assert.Equal(("switch", 0f), (Selected(), Stage.inst.soundVolume));
        // Nothing lies below the switch, so the arrow leaves the selection where it is and Return
        // turns the sound back on.
        Keys(KeyCode.DownArrow, KeyCode.Return);
        Assert.Equal(("switch", 1f), (Selected(), Stage.inst.soundVolume));

        // From the switch the three steps up pass the slider and the language choices and end on
        // the back button.
        Keys(KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.UpArrow);
        Assert.Equal("backBtn", Selected());
        var page = SceneObject.Find("SettingsPage")!;
        Keys(KeyCode.Return);
        _bed.Engine.Frames(2);
        Assert.False(page.ActiveSelf);
        Assert.True(window.isShowing);
        // The hidden page keeps no key.
        Assert.Null(Engine.EventSystems.EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public void While_the_game_window_covers_the_settings_page_the_toolkit_takes_the_pointer_that_lands_on_both()
    {
        LoadGameScene();
        Localization.ChangeLanguage("en-us");
        HotFixHandOff.Run("Login.engine");
        _bed.Engine.Frame();
        var window = (Window)HotFixType("HotUpdateScripts.UI.GameWindow").GetProperty("inst")!.GetValue(null)!;
        _bed.Engine.Tap(window.contentPane!.GetChild("settingsBtn")!);
        _bed.Engine.Engine.RunFor(0.3);

        // Shows the game window again while the settings page is still open behind it, so one
        // point on the screen belongs to both.
        window.Show();
        _bed.Engine.Frames(2);
        Click("SettingsPage/card/gestures/pad");
        _bed.Engine.Engine.RunFor(0.4);
        // The pad still has its starting text and a count of 0, so the click did not get through
        // the window.
        Assert.Equal(("Waiting for a gesture…", "0"), Gesture());

        window.Hide();
        _bed.Engine.Frames(2);
        // The same click at the same place now counts. This shows that the earlier one was aimed
        // correctly and was held back by the window.
        Click("SettingsPage/card/gestures/pad");
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Click", "1"), Gesture());
    }

    [Fact]
    public void The_lists_page_keeps_a_few_of_ten_thousand_rows_jumps_to_my_rank_and_moves_the_carousel_by_the_arrow_keys()
    {
        LoadGameScene();
        var window = OpenPage("en-us", "listsBtn");
        _bed.Engine.Engine.RunFor(1);
        Assert.False(window.isShowing);
        Assert.Equal("Leaderboard", Label("ListsPage/card/leaderboard/title").Content);

        var board = SceneObject.Find("ListsPage/card/leaderboard/board")!.GetComponent<LoopListView>()!;
        // Inactive objects are included, so pooled rows and the templates count as well; the limit
        // below is on everything created, not just on what is visible.
        var rows = board.ContainerTrans!.SceneObject.GetComponentsInChildren<LoopListItem>(includeInactive: true);
        Assert.Equal(10_000, board.ItemTotalCount);
        Assert.Equal(0, board.GetShownItemByIndex(0)!.ItemIndex);
        // The rows shown, the two templates and the few the first fill made past the view's end.
        Assert.InRange(rows.Length, board.ShownItemCount + 2, 20);
        // Item indexes start at 0 and the names at 1, so index 4 is "Player 5".
        Assert.Equal("Player 5", RowName(board.GetShownItemByItemIndex(4)!));

        var carousel = SceneObject.Find("ListsPage/card/levels/carousel")!.GetComponent<LoopListView>()!;
        // The starting item is read and not assumed, so the checks below are relative to wherever
        // the carousel opens.
        var before = carousel.CurSnapNearestItemIndex;
        Keys(KeyCode.RightArrow);
        // The snap is animated; the scales are read once it has had time to come to rest.
        _bed.Engine.Engine.RunFor(2);
        var snapped = carousel.GetShownItemByItemIndex(before + 1)!;
        Assert.Equal(before + 1, carousel.CurSnapNearestItemIndex);
        // The snapped card's face is enlarged to 1.2 and the card it replaced is back at 1, so the
        // scale follows the item in the middle.
        Assert.Equal(1.2f, snapped.Transform.Find("face")!.LocalScale.X, 3);
        Assert.Equal(1f, carousel.GetShownItemByItemIndex(before)!.Transform.Find("face")!.LocalScale.X, 3);

        Click("ListsPage/card/leaderboard/jumpBtn");
        _bed.Engine.Frames(2);
        // The player's row is at the top of the board.
        var mine = board.GetShownItemByItemIndex(4320)!;
        // The container's offset and the row's top cancel out when the row touches the upper edge
        // of the view, so a sum of 0 means it is the first one seen.
        Assert.Equal(0, board.ContainerTrans.AnchoredPosition.Y + mine.TopY, 2);
        Assert.Equal("Me", RowName(mine));
        // Rows are reused: a jump over more than four thousand items adds at most a few objects.
        Assert.InRange(board.ContainerTrans.SceneObject.GetComponentsInChildren<LoopListItem>(includeInactive: true).Length, 2, 24);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public async Task The_online_page_logs_in_over_the_socket_chats_with_another_client_and_reconnects_after_the_server_drops_it()
    {
        // Port 0 lets the system pick a free port, so parallel runs do not collide; the port
        // really taken is read from server.Port. A tick of 100 ms keeps the wait for server pushes
        // short.
        await using var server = await RunningSocketServer.StartAsync(new SocketServerOptions { Port = 0, DevPort = 0, TickMilliseconds = 100 });
        // Set before the scene is loaded, so the page finds the test server's port when it
        // connects.
        BuildSettings.Current = new BuildSettings { GameSocketPort = server.Port };
        LoadGameScene();
        RelayMain.Create();
        RelayMain.Init();
        // Runs past the channel's start-up delay, so its login dialog can appear as soon as the
        // page opens.
        _bed.Engine.Engine.RunFor(RelaySdk.InitDelaySeconds + 0.1);
        OpenPage("en-us", "onlineBtn");
        Assert.Equal(("Online", "Logging in…"), (Label(Online + "/title").Content, Label(State).Content));
        Assert.Equal($"Server: 127.0.0.1:{server.Port}", Label(Online + "/connection/server").Content);

        // The channel asks who is playing before the game server is reached; a cancelled login can be tried again.
        _bed.Engine.Tap(DialogButton("LoginDialog", "cancelBtn"));
        // Cancelling leaves the page logged out but usable: it says so, and the reconnect button
        // appears.
        _bed.Engine.RunUntil(() => Label(State).Content == "Not logged in, please log in first");
        _bed.Engine.Frame();
        Assert.True(ReconnectShown());
        Click(Online + "/connection/reconnectBtn");
        _bed.Engine.Frame();
        // After a cancelled login the reconnect button asks who is playing again, so a second
        // dialog has to be answered.
        _bed.Engine.Tap(DialogButton("LoginDialog", "loginBtn"));
        _bed.Engine.RunUntil(() => Label(State).Content == "Connected" && Label(Online + "/profile/level").Content == "Level: 1");
        // Cuts the label's prefix off to get the account, which is not known in advance; the
        // nickname and chat checks are built from it.
        var userId = Label(Online + "/profile/account").Content["Account: ".Length..];
        Assert.StartsWith("R", userId, StringComparison.Ordinal);
        Assert.Equal("Nickname: Player-" + userId[..6], Label(Online + "/profile/nickname").Content);
        Assert.False(ReconnectShown());
        _bed.Engine.RunUntil(() => Label(Online + "/profile/tick").Content.StartsWith("Server push #", StringComparison.Ordinal));

        // Another player in the same chat: each sees the other's message, the page its own one as "Me".
        var other = new SceneObject("other").AddComponent<TetherClient>();
        // Collects the chat messages that reach the second client, its own included: its greeting
        // is the first, the page's message the second.
        var heard = new List<string>();
        other.On(SocketRoutes.ChatMessage, body => heard.Add(Encoding.UTF8.GetString(body)));
        // The callback sends the greeting on connecting, without a login, which is why the page
        // shows it as coming from "guest". It runs again on the later Connect.
        other.Init("127.0.0.1", server.Port, () => other.Notify(SocketRoutes.ChatSend, Encoding.UTF8.GetBytes("你好")));
        other.Connect();
        _bed.Engine.RunUntil(() => Label(Chat + "/log/line0").Content == "guest: 你好");
        // The blanks around the text are there on purpose: the message expected on the other side
        // has been trimmed.
        Send("  hello there ");
        _bed.Engine.RunUntil(() => heard.Count == 2);
        Assert.Equal($$"""{"from":"{{userId}}","text":"hello there"}""", heard[1]);
        _bed.Engine.RunUntil(() => Label(Chat + "/log/line1").Content == "Me: hello there");
        // The input field is emptied once the message has been sent.
        Assert.Equal("", ChatInput().Text);

        // The server drops everyone: the page says so and its reconnect button logs in again.
        server.Faults.Apply(SocketFault.Drop);
        _bed.Engine.RunUntil(() => Label(State).Content == "Disconnected");
        // Without a connection the send button is disabled, so nothing can be typed into the void.
        Assert.False(SceneObject.Find(Chat + "/sendBtn")!.GetComponent<Button>()!.Interactable);
        _bed.Engine.Frame();
        Click(Online + "/connection/reconnectBtn");
        // No dialog is answered this time: the player logged in earlier, so reconnecting does not
        // ask again.
        _bed.Engine.RunUntil(() => Label(State).Content == "Connected");
        Assert.False(ReconnectShown());
        // Logged in again: what the page says goes out under the player's account, not as a guest.
        _bed.Engine.RunUntil(() => other.State == TetherState.Disconnected);
        other.Connect();
        _bed.Engine.RunUntil(() => Label(Chat + "/log/line2").Content == "guest: 你好");
        Send("back again");
        // The fourth message: greeting, "hello there", the second greeting and "back again". The
        // last is therefore at index 3.
        _bed.Engine.RunUntil(() => heard.Count == 4);
        Assert.Equal($$"""{"from":"{{userId}}","text":"back again"}""", heard[3]);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    // Find sees only active objects; the button is looked for under its parent.
    [Fact]
    public void The_AR_page_guides_the_scan_places_the_toy_rolls_the_dice_saves_a_photo_and_goes_back()
    {
        // Sends the game's persistent files to the temporary folder; the photo is looked for there
        // later.
        Application.Initialize(new ApplicationOptions { PersistentDataPath = _data });
        Sdk.Support.SupportStandIns.Register(new Sdk.Support.SupportOptions());
        // With scan movement and degrees at 0, the guide can get to its "tap the floor" step
        // without the test moving the camera.
        Sdk.Arcus.ArcusStandIn.Install(new Sdk.Arcus.ArcusScenario { InitializingSeconds = 0.2, ScanMovement = 0, ScanDegrees = 0 });
        LoadGameScene();
        var window = OpenPage("en-us", "arBtn");
        // Plane manager and page appear independently of each other, so both are awaited before
        // either is used.
        _bed.Engine.RunUntil(() => Kestrel.AR.PlaneManager.inst is not null && ArWindow() is not null);
        var page = ArWindow()!;
        Assert.False(window.isShowing);
        Assert.Equal("Play in AR", window.contentPane!.GetChild("arBtn")!.text);
        // The reticle is built from ring sectors: a dot and three arcs.
        var reticle = SceneObject.Find("Reticle")!.GetComponent<MeshFilter>()!.Mesh!;
        // A sector of n segments has 2n + 2 vertices: the dot with 16 has 34 and three arcs of 10
        // have 22 each, 100 in all.
        Assert.Equal((2 * 16 + 2) + 3 * (2 * 10 + 2), reticle.Vertices.Length);

        _bed.Engine.RunUntil(() => page.contentPane!.GetChild("guide")!.text == "Tap the floor to place the toy");
        // A tap on a toolkit button is not a tap on the floor.
        _bed.Engine.Tap(page.contentPane!.GetChild("groundBtn")!);
        _bed.Engine.Frames(2);
        var toy = Kestrel.AR.PlaneManager.inst!.item!;
        // The toy exists before it is placed; its disabled renderer is what shows that the button
        // tap put nothing on the floor.
        Assert.False(toy.GetComponentInChildren<MeshRenderer>()!.Enabled);
        // A point in the lower part of the picture, 378 of 540 pixels down, where the camera looks
        // at the floor.
        _bed.Engine.Tap(new Vector2(Width / 2f, Height * 0.7f));
        _bed.Engine.Frames(2);
        Assert.True(toy.GetComponentInChildren<MeshRenderer>()!.Enabled);
        Assert.Equal("The toy is on the floor!", page.contentPane.GetChild("toast")!.text);
        var placedAt = toy.Transform.Position;

        // A click on the dice rolls it and leaves the toy where it is.
        var camera = Camera.Main!;
        var dice = SceneObject.Find("Dice")!;
        // The screen point counts upwards from the bottom and the tap downwards from the top, so
        // the height is subtracted in the next step.
        var onScreen = camera.WorldToScreenPoint(dice.Transform.Position);
        _bed.Engine.Tap(new Vector2(onScreen.X, Height - onScreen.Y));
        _bed.Engine.Frames(10);
        // Checked ten frames after the tap, while the dice is still rolling, since afterimages
        // belong to the movement.
        Assert.Contains(SceneObject.Find("Dice Afterimages")!.Transform.GetChildren(), c => c.SceneObject.ActiveSelf);
        _bed.Engine.Engine.RunFor(1.5);
        Assert.StartsWith("You rolled a ", page.contentPane.GetChild("toast")!.text, StringComparison.Ordinal);
        // The position was noted before the roll, so a tap that also fell through to the floor
        // would show up here.
        Assert.Equal(placedAt, toy.Transform.Position);

        _bed.Engine.Tap(page.contentPane.GetChild("shotBtn")!);
        _bed.Engine.Frame();
        // Single also checks that the button produced exactly one photo.
        var photo = Directory.GetFiles(Path.Combine(_data, "ARScreenShot"), "ar_*.jpg").Single();
        Assert.Equal("Photo saved: " + photo, page.contentPane.GetChild("toast")!.text);
        Assert.Equal(Width, ImageConversion.LoadPng(File.ReadAllBytes(photo)).Width);

        _bed.Engine.Tap(page.contentPane.GetChild("backBtn")!);
        _bed.Engine.Engine.RunFor(0.3);
        Assert.True(window.isShowing);
        // Leaving the page has to clear the plane manager and the toy, or the second visit would
        // meet the remains of the first.
        Assert.Null(Kestrel.AR.PlaneManager.inst);
        Assert.Null(SceneObject.Find("Toy"));

        // A second visit starts a fresh session and finds the floor again.
        _bed.Engine.Tap(window.contentPane!.GetChild("arBtn")!);
        // Null is tolerated on the way, since the page and its content may not exist yet in the
        // first frames.
        _bed.Engine.RunUntil(() => ArWindow()?.contentPane?.GetChild("guide")?.text == "Tap the floor to place the toy");
        // The back button lies above the horizon: the plane manager logs its tap's empty hit before it sees the UI.
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Text.StartsWith("Audio:", StringComparison.Ordinal)
            && e.Text != "Invalid hit test result!").Select(e => e.Level + " " + e.Text));
    }

    /// <summary>
    /// The page showing at the moment, or null before the first visit; callers wait for it or
    /// accept null.
    /// </summary>
    private Window? ArWindow() => (Window?)HotFixType("HotUpdateScripts.AR.ArPage").GetProperty("inst")!.GetValue(null);

    /// <summary>
    /// Starts from the active parent because the button itself is hidden while the connection
    /// stands, and Find would not return it.
    /// </summary>
    private static bool ReconnectShown() => SceneObject.Find(Online + "/connection")!.Transform.Find("reconnectBtn")!.SceneObject.ActiveSelf;

    private static InputField ChatInput() => SceneObject.Find(Chat + "/input")!.GetComponent<InputField>()!;

    // What the player typed, sent with the page's button.
    private void Send(string text)
    {
        ChatInput().Text = text;
        Click(Chat + "/sendBtn");
    }

    /// <summary>
    /// Paths of scene objects, built on one another so that a renamed card is changed in one place.
    /// </summary>
    private const string Online = "SocketPage/card";
    private const string State = Online + "/connection/state";
    private const string Chat = Online + "/chat";

    // A button of a showing toolkit window (the channel's dialogs, say), found by the window's content pane.
    private static GObject DialogButton(string pane, string button) =>
        Enumerable.Range(0, GRoot.inst.numChildren).Select(GRoot.inst.GetChildAt)
            .OfType<Window>().Single(w => w.isShowing && w.contentPane?.name == pane).contentPane!.GetChild(button)!;

    private static string RowName(LoopListItem row) => row.Transform.Find("name")!.SceneObject.GetComponent<Text>()!.Content;

    private const string Music = "SettingsPage/card/volume/music";
    private const string Sound = "SettingsPage/card/volume/sound";

    /// <summary>
    /// The order is heading, welcome, status, then the login, settings and lists buttons; the
    /// expected tuples in the language test follow it.
    /// </summary>
    private static (string?, string?, string?, string?, string?, string?) GameTexts(Window window)
    {
        var pane = window.contentPane!;
        return (pane.GetChild("heading")!.text, pane.GetChild("welcome")!.text, pane.GetChild("status")!.text,
            pane.GetChild("loginBtn")!.text, pane.GetChild("settingsBtn")!.text, pane.GetChild("listsBtn")!.text);
    }

    /// <summary>
    /// Works after the hand-off at the earliest, because the domain is null until then.
    /// </summary>
    private Type HotFixType(string name) => InitKestrel.Appdomain!.GetType(name)!.ReflectionType;

    // The hand-off at the end of an update: the entry runs and opens the game window.
    private Window StartGame()
    {
        HotFixHandOff.Run("Login.engine");
        _bed.Engine.Frame();
        return (Window)HotFixType("HotUpdateScripts.UI.GameWindow").GetProperty("inst")!.GetValue(null)!;
    }

    // The game window's settings button opens the page, in the language asked for.
    private Window OpenSettings(string language) => OpenPage(language, "settingsBtn");

    /// <summary>
    /// Sets the language, starts the game and taps a button of the game window. It returns that
    /// game window and not the page it opened, so that tests can check it is hidden and later shown
    /// again.
    /// </summary>
    private Window OpenPage(string language, string button)
    {
        Localization.ChangeLanguage(language);
        var window = StartGame();
        _bed.Engine.Tap(window.contentPane!.GetChild(button)!);
        // Lets the page finish opening, so callers can look up its objects straight away.
        _bed.Engine.Engine.RunFor(0.3);
        return window;
    }

    // Each key goes down and up within its own frame.
    private void Keys(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            _bed.Engine.Window!.PressKey(key);
            // A frame per key lets the selection move before the next key arrives; keys sent
            // together would be judged from the same starting point.
            _bed.Engine.Frame();
        }
    }

    /// <summary>
    /// Null when nothing holds the keyboard selection.
    /// </summary>
    private static string? Selected() => Engine.EventSystems.EventSystem.Current!.CurrentSelectedGameObject?.Name;

    /// <summary>
    /// Reads the level from the mixer itself, so the tests check what is heard and not merely what
    /// the slider stored.
    /// </summary>
    private static float MusicDecibels()
    {
        Assert.True(Resources.Load<AudioMixer>("Audio/SoundMixer")!.GetFloat("BackgroundEffectVolume", out var level));
        return level;
    }

    /// <summary>
    /// The object has to be active, since Find skips hidden ones.
    /// </summary>
    private static Text Label(string path) => SceneObject.Find(path)!.GetComponent<Text>()!;

    /// <summary>
    /// The chosen language is recognised by the colour of its button, so a change of that colour in
    /// the content has to be repeated here.
    /// </summary>
    private static bool IsHighlighted(string language) =>
        SceneObject.Find("SettingsPage/card/language/" + language)!.GetComponent<Engine.UI.Image>()!.Color == Color.FromHex("#3B82F6");

    private static (string Result, string Count) Gesture() =>
        (Label("SettingsPage/card/gestures/result").Content, Label("SettingsPage/card/gestures/countBadge/count").Content);

    private void Click(string path, float along = 0.5f) => _bed.Engine.Tap(Centre(path, along));

    // Window pixels have their origin at the top-left, the engine UI's screen space at the bottom-left; the point is
    // the middle of the object's height, a fraction along its width.
    private static Vector2 Centre(string path, float along = 0.5f)
    {
        // Corners 0 and 2 lie diagonally opposite, which is enough to get both the width and the
        // height.
        var corners = new Vector3[4];
        ((RectTransform)SceneObject.Find(path)!.Transform).GetWorldCorners(corners);
        // Just X is taken from this point on the diagonal: with edges at 100 and 300, along 0.9
        // gives 280.
        var point = Vector3.Lerp(corners[0], corners[2], along);
        // The middle of the height is worked out on its own, so along does not shift it: edges at
        // 200 and 240 give 540 - 220 = 320.
        return new Vector2(point.X, Height - (corners[0].Y + corners[2].Y) / 2);
    }

    // The sample content built into the bed's shipped folder, the asset loader initialised over it and the game scene
    // loaded, as at the end of an update.
    private void LoadGameScene() => SampleScene.Load(_bed, _built, "Login.engine", withScripts: true);
}
