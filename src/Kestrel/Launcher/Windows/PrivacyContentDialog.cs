using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>The full text of the two agreement documents, one per page of the controller "content"; a tap on the backdrop closes it. Main thread only.</summary>
public sealed class PrivacyContentDialog : OutWinBase
{
    private const string PackagePath = "Facets/AntiAddiction";
    private const string PackageName = "AntiAddiction";
    private const string ComponentName = "PrivacyAgreementContentDialog";
    private const string PagesController = "content";

    private static PrivacyContentDialog? m_inst;

    private GLoader? loader;

    private PrivacyContentDialog()
    {
    }

    /// <summary>The singleton, created on first access.</summary>
    public static PrivacyContentDialog inst => m_inst ??= new PrivacyContentDialog();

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
        modal = true;
        loader = LauncherPackages.Child<GLoader>(pane, "bg");
        loader.onClick.Set(Hide);
    }

    /// <summary>Shows the dialog on document page <paramref name="i"/> (0 or 1).</summary>
    public void ShowDialog(int i)
    {
        Show();
        var pages = contentPane!.GetController(PagesController)
            ?? throw new InvalidOperationException($"{PackageName}/{ComponentName} has no controller \"{PagesController}\".");
        pages.selectedIndex = i;
    }

    public override void OnShown()
    {
        base.OnShown();
        Center();
    }
}
