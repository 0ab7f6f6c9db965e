using Engine;
using Facets;
using Kestrel.HotFix.Host;
using Kestrel.Launcher.Windows;

namespace Kestrel.Launcher;

/// <summary>
/// The first scene's component: configures the UI toolkit, loads the settings and the launcher texts, adds the
/// launcher's packages and runs the start-up sequence. Destroying it disposes the start-up's own windows.
/// </summary>
public sealed class DownLoadUI : EngineBehaviour
{
    private const int DesignWidth = 1920;
    private const int DesignHeight = 1080;
    // A portrait window fits this instead: as wide as the widest launcher window (1400) with a margin, so text keeps a
    // readable size while every window still shows whole.
    private const int PortraitDesignWidth = 1440;
    private const int PortraitDesignHeight = 1920;
    private const string LauncherTexts = "Text/text_program_login";
    private const string ClickSound = "Audio/UI_click";
    private static readonly Color ModalLayer = new(0, 0, 0, 204);

    /// <summary>The package "Facets/Download" as added at start.</summary>
    public UIPackage? pkg;

    private void Start()
    {
        GRoot.inst.SetContentScaleFactor(DesignWidth, DesignHeight, PortraitDesignWidth, PortraitDesignHeight);
        GameConfig.InitSetting();
        UIConfig.bringWindowToFrontOnClick = false;
        UIConfig.defaultFont = LauncherFont.Name;
        var font = LauncherFont.Register();
        font.customBold = true;
        FontManager.RegisterFont(font, LauncherFont.Name);
        LoginLanguage.LoadText(LauncherTexts);
        UIPackage.branch = LoginLanguage.GetUIBranch();
        if (Resources.Load<AudioClip>(ClickSound) is { } click) UIConfig.buttonSound = new NAudioClip(click);
        UIConfig.modalLayerColor = ModalLayer;
        pkg = UIPackage.AddPackage("Facets/Download");
        UIPackage.AddPackage("Facets/Regular");
        ClickStar.Init();
        DownloadUIEx.Init();
        StartCoroutine(DownloadUIEx.StartEx());
        Input.MultiTouchEnabled = false;
    }

    private void Update()
    {
        // Once the game's code runs, the back key is its (the channel's exit).
        if (InitKestrel.Instance is null && Input.GetKeyDown(KeyCode.Escape)) LauncherBackKey.Press();
    }

    private void OnDestroy()
    {
        MessageBox.DisposeWin();
        DownloadUIEx.OnDestory();
    }
}
