using EndToEnd.Tests.Interaction;
using static EndToEnd.Tests.Interaction.LauncherSteps;

namespace EndToEnd.Tests.Launcher;

/// <summary>Escape, the back key, in the real player: on the launcher's windows and, once the game runs, on the channel's exit dialog.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class BackKeyTests : IDisposable
{
    private const ulong EscapeKey = 0xFF1B;

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-back-key-").FullName;

    public BackKeyTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Escape_closes_the_notice_board_asks_to_quit_takes_the_question_back_and_toggles_the_channel_s_exit_dialog()
    {
        using var player = RunningPlayer.Start(_folder, LauncherSteps.Settings("Kestrel back key test"), _display.Name);
        player.WaitForLine("Touchable HealthHitWindow");
        player.Click("PrivacyAgreementDialog/identityBtn");
        player.WaitForLine("Touchable NoticeWindow/closeButton");
        player.TapKey(EscapeKey);
        player.WaitForLine("Touchable LoginWindow/startBtn: centre");

        // Nothing to close on the update window: the question comes, goes with the next press (the buttons beneath
        // can be touched again) and comes again.
        player.TapKey(EscapeKey);
        player.WaitForLine("Touchable ExitConfirmWindow/noBtn: centre");
        player.TapKey(EscapeKey);
        player.WaitForLine("Touchable LoginWindow/startBtn: centre");
        player.TapKey(EscapeKey);
        player.WaitForLine("Touchable ExitConfirmWindow/noBtn: centre");
        player.Click("ExitConfirmWindow/noBtn");

        ClickStart(player);
        player.WaitForLine("Game scene loaded: Login.engine");
        player.WaitForLine("Touchable GameWindow/exitBtn: centre");
        player.TapKey(EscapeKey);
        player.WaitForLine("Touchable ExitDialog/exitBtn: centre");
        player.TapKey(EscapeKey);
        player.WaitForLine("Touchable GameWindow/exitBtn: centre");
        player.TapKey(EscapeKey);
        player.WaitForLine("Touchable ExitDialog/exitBtn: centre");
        player.Click("ExitDialog/exitBtn");

        Assert.Equal(0, player.WaitForExit());
        Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
    }
}
