using Engine;
using Kestrel.Launcher;
using Kestrel.Server;

namespace Kestrel.Launcher.Windows;

/// <summary>The launcher's two stock messages: server info missing (retry) and application update required (quit). Main thread only.</summary>
public static class UICommand
{
    /// <summary>Says the server info could not be obtained; when the player has dismissed it, a new server-info request starts.</summary>
    public static void ShowNotInitWin()
    {
        var box = MessageBox.Show(Text(LauncherText.NoticeTitle), Text(LauncherText.ServerInfoMissing), Text(LauncherText.Retry), Text(LauncherText.NotNow));
        box.SetSingleConfirm();
        box.onHideComplete = ServerInfoManager.Init;
    }

    /// <summary>Says the application must be updated; cancelling quits, confirming only closes the box.</summary>
    public static void ShowApplicationMustUpdateWin()
    {
        var box = MessageBox.Show(Text(LauncherText.NoticeTitle), Text(LauncherText.AppOutOfDate), Text(LauncherText.Ok), Text(LauncherText.Cancel));
        box.onComplete += choice =>
        {
            if (choice == MessageBox.EventId.No) Application.Quit();
        };
    }

    private static string Text(int id) => LoginLanguage.GetText(id);
}
