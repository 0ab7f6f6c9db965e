namespace EndToEnd.Tests.Interaction;

/// <summary>The clicks a player from an empty data folder needs to get past the launcher's first windows.</summary>
public static class LauncherSteps
{
    /// <summary>Settings that run the launcher in development mode from the test's folder, with servers of its own on free
    /// ports; <paramref name="build"/> adds members to the build section (for example <c>, "gameSocketPort": 40000</c>).</summary>
    public static string Settings(string title, int width = 960, int height = 540, string build = "") =>
        $$"""
        { "window": { "width": {{width}}, "height": {{height}}, "title": "{{title}}" },
          "developmentMode": true, "persistentDataPath": "data", "streamingAssetsPath": "streaming",
          "internetReachability": "ReachableViaLocalAreaNetwork", "targetFrameRate": 60, "scenes": [ "Scenes/Launcher" ],
          "build": { "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                     "contentServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}/DLC/"{{build}} } }
        """;

    /// <summary>Waits for the health notice, agrees to the privacy terms and closes the notice board.</summary>
    public static void AcceptPrivacy(RunningPlayer player)
    {
        player.WaitForLine("Touchable HealthHitWindow");
        player.Click("PrivacyAgreementDialog/identityBtn");
        CloseNotice(player);
    }

    /// <summary>Closes the notice board once it can be touched (a later start shows it without the privacy terms).</summary>
    public static void CloseNotice(RunningPlayer player)
    {
        player.WaitForLine(@"Touchable NoticeWindow/closeButton");
        player.Click("NoticeWindow/closeButton");
    }

    /// <summary>Starts the game from the login window once it can be touched.</summary>
    public static void ClickStart(RunningPlayer player)
    {
        player.WaitForLine("Touchable LoginWindow/startBtn: centre");
        player.Click("LoginWindow/startBtn");
    }
}
