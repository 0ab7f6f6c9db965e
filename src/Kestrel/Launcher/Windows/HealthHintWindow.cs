using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// The health notice shown full-screen at every start. It plays its "show" transition in real time and sets
/// <see cref="isEnd"/> when it ends; the start-up waits for that and hides the window itself. Main thread only.
/// </summary>
public sealed class HealthHintWindow : OutWinBase
{
    private const string PackagePath = "Facets/AntiAddiction";
    private const string PackageName = "AntiAddiction";
    private const string ComponentName = "HealthHitWindow";
    private const string ShowTransition = "show";

    private static HealthHintWindow? m_inst;

    /// <summary>True once the notice's "show" transition has ended.</summary>
    public bool isEnd;

    private HealthHintWindow()
    {
        showAni = ShowAni.None;
        hideAni = HideAni.None;
    }

    /// <summary>The singleton, created on first access.</summary>
    public static HealthHintWindow inst => m_inst ??= new HealthHintWindow();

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
    }

    public override void OnShown()
    {
        base.OnShown();
        isEnd = false;
        MakeFullScreen();
        PlayAni();
        GRoot.inst.onSizeChanged.Add(MakeFullScreen);
    }

    public override void OnHide()
    {
        base.OnHide();
        GRoot.inst.onSizeChanged.Remove(MakeFullScreen);
    }

    /// <summary>Plays the "show" transition once, ignoring the engine time scale; <see cref="End"/> runs when it ends.</summary>
    public void PlayAni()
    {
        isEnd = false;
        var transition = contentPane!.GetTransition(ShowTransition)
            ?? throw new InvalidOperationException($"{PackageName}/{ComponentName} has no transition \"{ShowTransition}\".");
        transition.ignoreEngineTimeScale = true;
        transition.Play(End);
    }

    /// <summary>Marks the notice's animation as ended.</summary>
    public void End() => isEnd = true;
}
