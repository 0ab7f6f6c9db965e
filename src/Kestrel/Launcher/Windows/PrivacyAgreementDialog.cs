using Engine;
using Facets;

using Kestrel.Launcher;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// The privacy agreement that must be accepted before any SDK starts: accepting hides the dialog and stores the
/// consent, refusing quits the application; a link in the text opens one of the two documents. Main thread only.
/// </summary>
public sealed class PrivacyAgreementDialog : OutWinBase
{
    /// <summary>Preference holding the consent: 1 once the player has accepted the agreement.</summary>

    private const string PackagePath = "Facets/AntiAddiction";
    private const string PackageName = "AntiAddiction";
    private const string ComponentName = "PrivacyAgreementDialog";
    private const string SecondDocumentLink = "1";
    private const int FirstDocumentPage = 0;
    private const int SecondDocumentPage = 1;

    private static PrivacyAgreementDialog? m_inst;

    private GTextField? tex;
    private GButton? refuseBtn;
    private GButton? identityBtn;

    private PrivacyAgreementDialog()
    {
    }

    /// <summary>The singleton, created on first access.</summary>
    public static PrivacyAgreementDialog inst => m_inst ??= new PrivacyAgreementDialog();

    /// <summary>Disposes the dialog and clears the singleton.</summary>
    public static void DisposeWin()
    {
        m_inst?.Dispose();
        m_inst = null;
    }

    public override void OnInit()
    {
        base.OnInit();
        var pane = LauncherPackages.CreateComponent(PackagePath, PackageName, ComponentName);
        contentPane = pane;
        tex = LauncherPackages.Child<GTextField>(pane, "content");
        refuseBtn = LauncherPackages.Child<GButton>(pane, "refuseBtn");
        identityBtn = LauncherPackages.Child<GButton>(pane, "identityBtn");
        refuseBtn.onClick.Set(Application.Quit);
        identityBtn.onClick.Set(Accept);
        pane.onClickLink.Set(OnLinkClick);
        modal = true;
    }

    public override void OnShown()
    {
        base.OnShown();
        Center();
    }

    /// <summary>Opens the second document for a link whose data is "1", the first for any other link.</summary>
    public void OnLinkClick(EventContext context)
    {
        var page = context.data as string == SecondDocumentLink ? SecondDocumentPage : FirstDocumentPage;
        PrivacyContentDialog.inst.ShowDialog(page);
    }

    private void Accept()
    {
        Hide();
        // The consent is stored at once; the start-up goes on only when the hide animation has ended.
        GameConfig.PRIVACE_AGREEMENT = true;
    }
}
