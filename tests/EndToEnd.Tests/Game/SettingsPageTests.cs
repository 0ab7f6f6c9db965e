using EndToEnd.Tests.Interaction;
using static EndToEnd.Tests.Interaction.LauncherSteps;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The hot-fix game's settings page in the engine UI, driven in the real player from the launcher on: the language
/// switch changes the labels, the gesture pad names a click, the music slider follows a drag and the arrow keys, the
/// sound switch follows a click, and back leads to the game window. Its pictures, in both languages, and one of the
/// Chinese game window stay under the test output's "screenshots/settings" for people to look at.
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class SettingsPageTests : IDisposable
{
    private const string Page = "SettingsPage/card";
    private const ulong RightKey = 0xFF53;

    private static readonly string Gallery = Path.Combine(AppContext.BaseDirectory, "screenshots", "settings");

    // The table's language follows the device's, which a desktop process takes from its locale.
    private static readonly Dictionary<string, string> ChineseLocale = new() { ["LANG"] = "zh_CN.UTF-8", ["LC_ALL"] = "zh_CN.UTF-8" };

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-settings-").FullName;

    public SettingsPageTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1600, 900)]
    public void The_language_switch_changes_the_labels_the_gesture_pad_names_a_click_and_the_sound_controls_follow(int width, int height)
    {
        using var player = Start(width, height);
        AcceptPrivacy(player);
        ClickStart(player);
        player.WaitForLine("Game scene loaded: Login.engine");

        player.Click("GameWindow/settingsBtn");
        player.WaitForLine("Settings page opened in zh-cn");
        player.WaitForLine($"Label {Page}/title: 设置");
        // Each picture is taken 0.3 s after a click, once the toolkit's click effect has faded.
        player.Click($"{Page}/gestures/pad");
        player.WaitForLine($"Label {Page}/gestures/countBadge/count: 1");
        player.WaitForLine($"Label {Page}/gestures/result: 单击");
        // Taken near its right end, the handle follows the pointer to the middle.
        player.Drag($"{Page}/volume/music/slider", 0.9f, 0.5f, @"Music volume: (4\d|5\d)%");
        // The drag left the slider with the keys: the right arrow steps it up by a tenth.
        player.TapKey(RightKey);
        player.WaitForLine(@"Music volume: (5\d|6\d)%");
        player.WaitForLine($@"Label {Page}/volume/music/value: (5\d|6\d)%");
        player.Click($"{Page}/volume/sound/switch");
        player.WaitForLine("Sounds off");
        player.WaitForLine($"Label {Page}/volume/sound/switch/state: 关");
        player.SaveScreenshot(Picture("zh", width, height));

        player.Click($"{Page}/language/en-us");
        player.WaitForLine("Language chosen: en-us");
        player.WaitForLine($"Label {Page}/title: Settings");
        player.WaitForLine($"Label {Page}/language/caption: Language");
        player.WaitForLine($"Label {Page}/volume/sound/switch/state: Off");
        player.WaitForLine($"Label {Page}/gestures/result: Click");
        player.SaveScreenshot(Picture("en", width, height));

        player.Click($"{Page}/language/zh-cn");
        player.WaitForLine($"Label {Page}/title: 设置");
        player.Click($"{Page}/backBtn");
        player.WaitForLine("Settings page closed");
        player.WaitForLine("Touchable GameWindow/exitBtn: centre");
        player.SaveScreenshot(Path.Combine(Gallery, $"zh-{width}x{height}-game.png"));
        player.Click("GameWindow/exitBtn");
        player.Click("ExitConfirmWindow/okBtn");
        Assert.Equal(0, player.WaitForExit());
        Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
    }

    private static string Picture(string language, int width, int height) => Path.Combine(Gallery, $"{language}-{width}x{height}-settings.png");

    private RunningPlayer Start(int width, int height) => RunningPlayer.Start(_folder,
        $$"""
        { "window": { "width": {{width}}, "height": {{height}}, "title": "Kestrel settings test" },
          "developmentMode": true, "persistentDataPath": "data", "streamingAssetsPath": "streaming",
          "internetReachability": "ReachableViaLocalAreaNetwork", "targetFrameRate": 60, "scenes": [ "Scenes/Launcher" ],
          "build": { "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                     "contentServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}/DLC/" } }
        """,
        _display.Name, ChineseLocale);
}
