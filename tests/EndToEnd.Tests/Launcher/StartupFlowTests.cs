using EndToEnd.Tests.Interaction;
using Engine;
using Sdk.Insight;
using Server.Game;
using Server.Hosting;
using Server.Receivers;

namespace EndToEnd.Tests.Launcher;

/// <summary>The real player's first run, from an empty data folder, clicked through in its window.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class StartupFlowTests : IDisposable
{
    // The launcher's consent preference; the start-up reads it to decide on the privacy dialog.
    private const string ConsentKey = "KX_RM_PrivacyKey";

    // The single button of the server-info retry box.
    private const string RetryButton = "Touchable DownLoadHint/okBtn2: centre";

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
            player.Terminate();

            Assert.Equal(0, player.WaitForExit());
            Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
        }
        Assert.Equal(1, StoredConsent());
        // The analytics batch of the run reached the receiver as the player quit, the end event last.
        using var received = ReceiverDatabase.Open(Path.Combine(_folder, "data", "receivers", "analytics.db"));
        var events = received.ListEvents(int.MaxValue).Select(e => e.Event).ToList();
        Assert.Contains(InsightEventNames.AppStart, events);
        Assert.Equal(InsightEventNames.AppEnd, events[^1]);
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

    [Fact]
    public async Task While_the_game_server_is_down_the_retry_box_comes_back_and_once_it_is_up_the_board_opens()
    {
        var port = PlayerProcess.FreePort();
        var options = new GameServerOptions { Port = port };
        var server = await DevelopmentServers.StartGameServerAsync(options);
        // The player finds the server answering at its start, so it hosts none of its own.
        using var player = Start(port);
        player.WaitForLine($"Something already answers on port {port}");
        await server.DisposeAsync();

        player.Click("PrivacyAgreementDialog/identityBtn");
        player.WaitForLine(RetryButton);
        player.Click("DownLoadHint/okBtn2");
        player.WaitForLine(RetryButton);
        Assert.False(player.HasPrinted("Touchable NoticeWindow"), player.Output);

        await using (await DevelopmentServers.StartGameServerAsync(options))
        {
            player.Click("DownLoadHint/okBtn2");
            player.WaitForLine(@"Touchable NoticeWindow/noticeBtnList/\S+: centre");
        }
    }

    private RunningPlayer Start(int? gameServerPort = null) => RunningPlayer.Start(_folder,
        $$"""
        { "window": { "width": 960, "height": 540, "title": "Kestrel start-up test" },
          "developmentMode": true, "persistentDataPath": "data", "targetFrameRate": 60, "scenes": [ "Scenes/Launcher" ],
          "build": { "gameServerAddress": "http://127.0.0.1:{{gameServerPort ?? PlayerProcess.FreePort()}}",
                     "insightReceiverAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}" } }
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
