namespace Kestrel.Launcher.Windows;

/// <summary>The age-rating hint, opened from the update window; its component's close button closes it. Main thread only.</summary>
public sealed class AgeHintWindow : OutWinBase
{
    private const string PackagePath = "Facets/AntiAddiction";
    private const string PackageName = "AntiAddiction";
    private const string ComponentName = "AgeHintWindow";

    private static AgeHintWindow? m_inst;

    private AgeHintWindow()
    {
    }

    /// <summary>The singleton, created on first access.</summary>
    public static AgeHintWindow inst => m_inst ??= new AgeHintWindow();

    /// <summary>Disposes the window and clears the singleton.</summary>
    public static void DisposeWin()
    {
        m_inst?.Dispose();
        m_inst = null;
    }

    public override void OnInit()
    {
        base.OnInit();
        contentPane = LauncherPackages.CreateComponent(PackagePath, PackageName, ComponentName);
        modal = true;
    }

    public override void OnShown()
    {
        base.OnShown();
        Center();
    }
}
