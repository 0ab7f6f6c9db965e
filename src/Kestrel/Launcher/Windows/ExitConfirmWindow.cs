using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// The confirmation before quitting, drawn above every other window. While it is open the exit time-scale factor
/// is 0; it returns to 1 when the hide animation has ended. Lives for the whole process. Main thread only.
/// </summary>
public sealed class ExitConfirmWindow : OutWinBase
{
    /// <summary>Sorting order that puts the confirmation above all other windows.</summary>
    public const int TopSortingOrder = 199999;

    private const string PackagePath = "Facets/Regular";
    private const string PackageName = "Regular";
    private const string ComponentName = "ExitConfirmWindow";
    private const float Paused = 0f;
    private const float Running = 1f;

    private static ExitConfirmWindow? m_inst;

    private GButton? m_okBtn;
    private GButton? m_noBtn;
    private Action? m_onOkAction;

    private ExitConfirmWindow()
    {
    }

    /// <summary>The singleton, created on first access.</summary>
    public static ExitConfirmWindow inst => m_inst ??= new ExitConfirmWindow();

    /// <summary>Remembers <paramref name="ac"/> to run on confirmation, pauses the game and shows the window.</summary>
    public void SetAndShow(Action? ac)
    {
        m_onOkAction = ac;
        TimeScale.exitTimeScale = Paused;
        Show();
    }

    /// <summary>Confirm: runs the remembered action once and hides the window.</summary>
    public void OkClick()
    {
        var action = m_onOkAction;
        m_onOkAction = null;
        action?.Invoke();
        Hide();
    }

    /// <summary>Cancel: hides the window; the remembered action stays until the next <see cref="SetAndShow"/>.</summary>
    public void NoClick() => Hide();

    /// <summary>Does nothing: the back key goes to the channel SDK's exit, and the game calls <see cref="SetAndShow"/>.</summary>
    public void ShowExit()
    {
    }

    public override void OnInit()
    {
        base.OnInit();
        var pane = LauncherPackages.CreateComponent(PackagePath, PackageName, ComponentName);
        contentPane = pane;
        m_okBtn = LauncherPackages.Child<GButton>(pane, "okBtn");
        m_noBtn = LauncherPackages.Child<GButton>(pane, "noBtn");
        m_okBtn.onClick.Add(OkClick);
        m_noBtn.onClick.Add(NoClick);
        modal = true;
        sortingOrder = TopSortingOrder;
    }

    public override void OnShown()
    {
        base.OnShown();
        Center();
        TimeScale.exitTimeScale = Paused;
    }

    public override void OnHideComplete()
    {
        base.OnHideComplete();
        TimeScale.exitTimeScale = Running;
    }

    /// <summary>Forgets the confirmation, as a new process has none yet.</summary>
    internal static void Reset()
    {
        m_inst?.Dispose();
        m_inst = null;
    }
}
