using EndToEnd.Tests.Interaction;
using Engine;

namespace EndToEnd.Tests.Launcher;

/// <summary>The real player's first run, from an empty data folder, clicked through in its window.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class StartupFlowTests : IDisposable
{
    // The launcher's consent preference; the start-up reads it to decide on the privacy dialog.
    private const string ConsentKey = "KX_RM_PrivacyKey";

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-startup-").FullName;

    public StartupFlowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Accepting_the_privacy_dialog_by_a_click_reaches_the_update_window_with_the_notice_board_open()
    {
        using (var player = Start())
        {
            player.WaitForLine("Touchable HealthHitWindow");
            player.Click("PrivacyAgreementDialog/identityBtn");
            // The board lists the development server's notices, one list item each.
            player.WaitForLine(@"Touchable NoticeWindow/noticeBtnList/\S+: centre");
            player.Click("NoticeWindow/closeButton");
            player.WaitForLine("Touchable LoginWindow/startBtn: centre");
            Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
        }
        Assert.Equal(1, StoredConsent());
    }

    [Fact]
    public void Refusing_consent_quits_and_stores_nothing()
    {
        using var player = Start();
        player.Click("PrivacyAgreementDialog/refuseBtn");

        Assert.Equal(0, player.WaitForExit());
        Assert.False(player.HasPrinted("Touchable NoticeWindow"), player.Output);
        Assert.Equal(0, StoredConsent());
    }

    private RunningPlayer Start() => RunningPlayer.Start(_folder,
        $$"""
        { "window": { "width": 960, "height": 540, "title": "Kestrel start-up test" },
          "developmentMode": true, "persistentDataPath": "data", "targetFrameRate": 60, "scenes": [ "Scenes/Launcher" ],
          "build": { "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}" } }
        """,
        _display.Name);

    private int StoredConsent()
    {
        Preferences.Open(Path.Combine(_folder, "data", Preferences.FileName));
        try
        {
            return Preferences.GetInt(ConsentKey);
        }
        finally
        {
            Preferences.Close();
        }
    }
}
