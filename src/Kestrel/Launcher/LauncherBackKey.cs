using Engine;
using Facets;
using Kestrel.Launcher.Windows;

namespace Kestrel.Launcher;

/// <summary>
/// The back key (Escape) on the launcher's own windows, until the game's code takes the key over. It closes the
/// window on top; a message box is answered as its cancel button would (its only button in the single-button
/// layout), so what follows the choice still runs. Where nothing can be closed (the update window, the privacy terms,
/// which only accepting or refusing leave) it asks whether to quit, and a second press takes the question back. The
/// health notice has no way out and ignores the key; windows of others (the SDKs', the game's) are left to them.
/// Main thread only.
/// </summary>
internal static class LauncherBackKey
{
    /// <summary>The launcher's answer to one press of the back key.</summary>
    public static void Press()
    {
        var top = TopWindow();
        switch (top)
        {
            case ExitConfirmWindow exit:
                exit.NoClick();
                break;
            case MessageBox box:
                box.AnswerBack();
                break;
            case NoticeWindow or PrivacyContentDialog or AgeHintWindow:
                top.Hide();
                break;
            case null or UIDownLoadWindow or PrivacyAgreementDialog:
                ExitConfirmWindow.inst.SetAndShow(Application.Quit);
                break;
        }
    }

    // A window already scaling out is on its way: the key goes to the one beneath.
    private static Window? TopWindow()
    {
        var root = GRoot.inst;
        for (var i = root.numChildren - 1; i >= 0; i--)
        {
            if (root.GetChildAt(i) is Window window && window is not OutWinBase { isHiding: true }) return window;
        }
        return null;
    }
}
