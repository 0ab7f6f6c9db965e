using System.Collections;
using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// The launcher's one modal message box: a title, a text and two buttons (confirm, cancel) or one confirm button.
/// The choice goes to <see cref="onComplete"/>; as an enumerator, a routine that yields the box waits until it has
/// finished hiding. A second <see cref="Show"/> replaces the first caller's box and drops its pending choice action.
/// Main thread only.
/// </summary>
public sealed class MessageBox : OutWinBase, IEnumerator
{
    /// <summary>The player's choice.</summary>
    public enum EventId
    {
        Ok = 0,
        No = 1,
    }

    private const string PackagePath = "Facets/Download";
    private const string PackageName = "Download";
    private const string ComponentName = "DownLoadHint";
    private const int TwoButtonsPage = 0;
    private const int SingleConfirmPage = 1;

    private static MessageBox? m_inst;

    private GButton? m_okBtn;
    private GButton? m_okBtn2;
    private GButton? m_noBtn;
    private GTextField? m_text;
    private GObject? m_titleLabel;
    private Controller? m_ctrl;

    /// <summary>The singleton, created on first access.</summary>
    public static MessageBox inst => m_inst ??= new MessageBox();

    /// <summary>Run once with the player's choice; cleared by <see cref="Show"/> and after each answer.</summary>
    public Action<EventId>? onComplete { get; set; }

    /// <summary>True after the confirm button was pressed, false otherwise.</summary>
    public bool isOk { get; private set; }

    /// <summary>Shows the box in its two-button layout with these texts and returns it.</summary>
    public static MessageBox Show(string title, string content, string ok, string no)
    {
        var box = inst;
        box.Show();
        box.onComplete = null;
        box.isOk = false;
        box.Center();
        if (box.m_titleLabel is not null) box.m_titleLabel.text = title;
        box.m_text!.text = content;
        box.m_okBtn!.title = ok;
        box.m_okBtn2!.title = ok;
        box.m_noBtn!.title = no;
        box.m_ctrl!.selectedIndex = TwoButtonsPage;
        return box;
    }

    /// <summary>Hides the box with its animation, if it exists.</summary>
    public static void CloseAll() => m_inst?.Hide();

    /// <summary>Disposes the box and clears the singleton.</summary>
    public static void DisposeWin()
    {
        m_inst?.Dispose();
        m_inst = null;
    }

    /// <summary>Switches to the single confirm button; call it after <see cref="Show"/>, which resets the layout.</summary>
    public void SetSingleConfirm() => m_ctrl!.selectedIndex = SingleConfirmPage;

    public override void OnInit()
    {
        base.OnInit();
        var pane = LauncherPackages.CreateComponent(PackagePath, PackageName, ComponentName);
        contentPane = pane;
        m_okBtn = LauncherPackages.Child<GButton>(pane, "okBtn");
        m_okBtn2 = LauncherPackages.Child<GButton>(pane, "okBtn2");
        m_noBtn = LauncherPackages.Child<GButton>(pane, "noBtn");
        m_okBtn.onClick.Add(OnOk);
        m_okBtn2.onClick.Add(OnOk);
        m_noBtn.onClick.Add(OnNo);
        m_text = LauncherPackages.Child<GTextField>(pane, "text");
        m_titleLabel = frame;
        m_ctrl = pane.GetController("btnType")
            ?? throw new InvalidOperationException($"{PackageName}/{ComponentName} has no controller \"btnType\".");
        modal = true;
    }

    /// <summary>The back key's answer: cancel, or confirm in the single-button layout, whose one button it is.</summary>
    internal void AnswerBack() => Answer(m_ctrl?.selectedIndex == SingleConfirmPage ? EventId.Ok : EventId.No);

    /// <summary>True while the singleton exists and is showing, hide animation included.</summary>
    public bool MoveNext() => m_inst is not null && m_inst.isShowing;

    public object? Current => null;

    public void Reset()
    {
    }

    private void OnOk() => Answer(EventId.Ok);

    private void OnNo() => Answer(EventId.No);

    private void Answer(EventId choice)
    {
        isOk = choice == EventId.Ok;
        var action = onComplete;
        onComplete = null;
        action?.Invoke(choice);
        Hide();
    }
}
