using System.Collections;
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.HotFix.Binding;
using Kestrel.Services;
using Kestrel.Services.Telemetry;

namespace Player.Demo;

/// <summary>
/// The services test scene, built from the package "Facets/ServicesDemo" on a 1920 × 1080 design. After the channel's
/// privacy consent it starts the SDKs in the launcher's order (crash reporting, ads, analytics, channel) and offers
/// each service call on a button and a debug key; with <see cref="autoRun"/> it runs them all by itself.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "Released in OnDestroy, where the engine ends a behaviour's life.")]
public sealed class ServicesDemo : EngineBehaviour
{
    private const string PackagePath = "Facets/ServicesDemo";
    private const string PackageName = "ServicesDemo";
    private const int DesignWidth = 1920;
    private const int DesignHeight = 1080;

    private static readonly (string Button, KeyCode Key, ServicesDemoStep Step)[] Bindings =
    [
        ("loginBtn", KeyCode.L, ServicesDemoStep.LogIn),
        ("buyBtn", KeyCode.B, ServicesDemoStep.Buy),
        ("adBtn", KeyCode.A, ServicesDemoStep.WatchAd),
        ("trackBtn", KeyCode.T, ServicesDemoStep.TrackEvent),
        ("crashBtn", KeyCode.C, ServicesDemoStep.CrashReport),
        ("identityBtn", KeyCode.I, ServicesDemoStep.IdentityCheck),
        ("serviceBtn", KeyCode.S, ServicesDemoStep.CustomerService),
    ];

    /// <summary>The package's language branch, "zh" or "en"; empty follows the launcher's language, that is the
    /// system's (or --language), as the launcher's windows do.</summary>
    public string branch = "";

    /// <summary>Runs every step by itself, answering the SDKs' dialogs, and logs "all done" at the end.</summary>
    public bool autoRun;

    /// <summary>With <see cref="autoRun"/>: quits the application once the run ends, well or not.</summary>
    public bool quitWhenDone;

    public Color background = Color.FromHex("#EEF2F7");

    public Color modalLayerColour = Color.FromHex("#1F293799");

    private ServicesDemoActions? _actions;
    private SdkStatusBoard? _status;
    private bool _sdksStarted;
    private ServicesDemoStep? _keyStep;

    private void Start()
    {
        Graphics.ClearColor = background;
        if (branch.Length == 0) branch = LoginLanguage.GetUIBranch();
        UIPackage.branch = branch;
        UIConfig.modalLayerColor = modalLayerColour;
        GRoot.inst.SetContentScaleFactor(DesignWidth, DesignHeight);
        UIPackage.AddPackage(PackagePath);

        var screen = UIPackage.CreateObject(PackageName, "Main")!.asCom!;
        GRoot.inst.AddChild(screen);
        // The design stays in the middle when the window's shape differs from 16:9.
        screen.Center();
        screen.AddRelation(RelationType.Center);
        screen.AddRelation(RelationType.Middle);

        var english = branch == "en";
        var log = new ServicesDemoLog(screen.GetChild("log")!, english);
        _actions = new ServicesDemoActions(log);
        _status = new SdkStatusBoard(screen, english);
        foreach (var (button, _, step) in Bindings) screen.GetChild(button)!.onClick.Add(() => _actions.Run(step));

        // Background answers (ads, uploads, the identity check) come back through the dispatcher, made here on the main thread.
        Loom.Initialize();
        StartCoroutine(StartSdksAfterConsent(log));
        if (autoRun) StartCoroutine(RunScript(new ServicesDemoScript(_actions, log, () => _sdksStarted)));
    }

    private void Update()
    {
        _status?.Refresh(_sdksStarted);
        if (_actions is null || !_sdksStarted) return;
        // A key's call runs a frame later, so a dialog it opens does not take the key's own character as typed text.
        if (_keyStep is { } due)
        {
            _keyStep = null;
            _actions.Run(due);
            return;
        }
        // Keys typed into an SDK's dialog belong to the dialog.
        if (GRoot.inst.GetTopWindow() is not null) return;
        foreach (var (_, key, step) in Bindings)
            if (Input.GetKeyDown(key)) _keyStep = step;
    }

    private void OnDestroy() => _actions?.Dispose();

    private IEnumerator StartSdksAfterConsent(ServicesDemoLog log)
    {
        RelaySDKPrivacy.OpenPrivacy();
        // Declining quits the application; agreeing stores the consent and closes the dialog.
        yield return new WaitWhile(() => GRoot.inst.GetTopWindow() is not null);
        if (Preferences.GetInt(RelaySDKPrivacy.PrivacyKey) != 1)
        {
            log.Fail("no consent was given; the SDKs stay off", "未同意隐私协议，SDK 不会启动");
            yield break;
        }
        Mishap.Init();
        AdCenter.Init();
        InsightManager.Init();
        RelayMain.Init();
        InsightManager.inst.TrackChannelId(RelayMain.inst.GetChannel());
        _sdksStarted = true;
        log.Write("SDKs initialised: crash reporting, ads, analytics, channel", "SDK 已按顺序初始化：崩溃上报、广告、数据统计、渠道");
    }

    private IEnumerator RunScript(ServicesDemoScript script)
    {
        yield return script.Run();
        if (quitWhenDone) Application.Quit();
    }
}
