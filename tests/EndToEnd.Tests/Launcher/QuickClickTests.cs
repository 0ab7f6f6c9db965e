using EndToEnd.Tests.Interaction;

namespace EndToEnd.Tests.Launcher;

/// <summary>Clicks whose press and release reach the player between two frames, as quick taps and touchpad taps do.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private const string Page = "SettingsPage/card";

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-quick-click-").FullName;

    public QuickClickTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Quick_clicks_work_on_the_launcher_windows_and_on_the_game_s_engine_ui()
    {
        using var player = RunningPlayer.Start(_folder, LauncherSteps.Settings("Kestrel quick click test"), _display.Name, "--language", "en");

        // The launcher's windows are the toolkit's.
        player.WaitForLine("Touchable HealthHitWindow");
        player.QuickClick("PrivacyAgreementDialog/identityBtn");
        player.WaitForLine("Touchable NoticeWindow/closeButton");
        player.QuickClick("NoticeWindow/closeButton");
        player.WaitForLine("Touchable LoginWindow/startBtn: centre");
        player.QuickClick("LoginWindow/startBtn");
        player.WaitForLine("Game scene loaded: Login.engine");
        // The game's settings page is the engine's UI; its gesture pad counts the clicks it gets.
        player.WaitForLine("Touchable GameWindow/settingsBtn: centre");
        player.QuickClick("GameWindow/settingsBtn");
        player.WaitForLine("Settings page opened in en-us");
        player.WaitForLine($"Touchable {Page}/gestures/pad: centre");
        player.QuickClick($"{Page}/gestures/pad");
        player.WaitForLine($"Label {Page}/gestures/result: Click");
        player.QuickClick($"{Page}/gestures/pad");
        player.WaitForLine($"Label {Page}/gestures/countBadge/count: 2");
        player.Terminate();

        Assert.Equal(0, player.WaitForExit());
        Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
    }
}
