using Engine;
using Kestrel.Launcher;
using Kestrel.Server;

namespace Kestrel.Launcher.Windows;

/// <summary>The launcher's two stock messages: server info missing (retry) and application update required (quit). Main thread only.</summary>
public static class UICommand
{
    private const int TitleText = 1;
    private const int NotInitContentText = 32;
    private const int RetryText = 15;
    private const int NotInitCancelText = 30;
    private const int MustUpdateContentText = 33;
    private const int ConfirmText = 3;
    private const int QuitText = 4;

    /// <summary>Says the server info could not be obtained; when the player has dismissed it, a new server-info request starts.</summary>
    public static void ShowNotInitWin()
    {
        var box = MessageBox.Show(LoginLanguage.GetText(TitleText), LoginLanguage.GetText(NotInitContentText), LoginLanguage.GetText(RetryText), LoginLanguage.GetText(NotInitCancelText));
        box.SetSingleConfirm();
        box.onHideComplete = ServerInfoManager.Init;
    }

    /// <summary>Says the application must be updated; cancelling quits, confirming only closes the box.</summary>
    public static void ShowApplicationMustUpdateWin()
    {
        var box = MessageBox.Show(LoginLanguage.GetText(TitleText), LoginLanguage.GetText(MustUpdateContentText), LoginLanguage.GetText(ConfirmText), LoginLanguage.GetText(QuitText));
        box.onComplete += choice =>
        {
            if (choice == MessageBox.EventId.No) Application.Quit();
        };
    }
}
