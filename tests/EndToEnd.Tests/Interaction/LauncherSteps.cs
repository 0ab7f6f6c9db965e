namespace EndToEnd.Tests.Interaction;

/// <summary>The clicks a player from an empty data folder needs to get past the launcher's first windows.</summary>
public static class LauncherSteps
{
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
