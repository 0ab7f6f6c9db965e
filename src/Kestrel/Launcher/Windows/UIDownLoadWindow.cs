using Engine;
using Facets;
using Facets.Skeleton;
using Kestrel.Server;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Kestrel.Update;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// The launcher's main window: versions, the update's progress and messages, the character and the launcher's
/// buttons. It listens to the scene's updater and stays until the hot-fix code disposes it. Main thread only.
/// </summary>
public sealed class UIDownLoadWindow : OutWinBase, IUpdater
{
    /// <summary>Longest progress tween, in seconds: a big step does not keep the bar lagging behind.</summary>
    public const float MaxProgressTweenSeconds = 0.25f;

    /// <summary>Name of the first scene's object that carries the updater.</summary>
    public const string UpdaterObjectName = "Updater";

    /// <summary>Preference keys of the cached login, written by the hot-fix code's login.</summary>
    public const string AccountCacheKey = "accountCache";
    public const string PasswordCacheKey = "passwordCache";
    public const string AccountSaveKey = "accountSave";

    private const string PackagePath = "Facets/Download";
    private const string PackageName = "Download";
    private const string ComponentName = "LoginWindow";
    private const string StartTransition = "start";
    private const string EntranceAnimation = "idle-ruchang";
    private const string IdleAnimation = "idle-daiji";
    private const string VersionFile = "/DLC/ver";
    private const string NoVersion = "-";
    private const int StartPage = 0;
    private const int UpdatingPage = 1;
    private const int RigTrack = 0;
    private const float RigScaleInSeconds = 0.001f;
    private const int FloatDecimalDigits = 6;

    private static readonly string[] CardParts = ["card", "gameTitle", "slogan", "message", "progress", "startBtn", "clearBtn"];

    private static UIDownLoadWindow? m_inst;

    private PortraitStack? m_stack;

    private GTextField? m_version;
    private GTextField? m_message;
    private GProgressBar? m_progress;
    private Controller? m_page;
    private GButton? m_clearAccountBtn;
    private GTextField? m_accountText;
    private GButton? m_noticeBtn;
    private GButton? seviceBtn;

    /// <summary>The scene's updater, looked up at every show; null when the scene has none.</summary>
    private Updater? updater;

    private UIDownLoadWindow()
    {
        showAni = ShowAni.None;
        hideAni = HideAni.None;
    }

    /// <summary>The singleton, created on first access.</summary>
    public static UIDownLoadWindow inst => m_inst ??= new UIDownLoadWindow();

    /// <summary>The singleton; created only when <paramref name="create"/> is true, otherwise null while none exists.</summary>
    public static UIDownLoadWindow? GetInst(bool create) => create ? inst : m_inst;

    /// <summary>Disposes the window if it exists and clears the singleton.</summary>
    public static new void Dispose()
    {
        m_inst?.DisposeWindow();
        m_inst = null;
    }

    /// <summary>The progress bar's value, 0 to 1 (the target of a running tween).</summary>
    public double progressValue => m_progress!.value;

    /// <summary>The page shown: 0 the start page, 1 the updating page.</summary>
    public int page => m_page!.selectedIndex;

    public override void OnInit()
    {
        base.OnInit();
        var pane = LauncherPackages.CreateComponent(PackagePath, PackageName, ComponentName);
        // In a portrait window the character stands above the card instead of beside it.
        m_stack = new PortraitStack(pane, [LauncherPackages.Child<GComponent>(pane, "back").GetChild("chara")
            ?? throw new InvalidOperationException($"{PackageName}/{ComponentName} has no character.")],
            [.. CardParts.Select(name => LauncherPackages.Child<GObject>(pane, name))]);
        contentPane = pane;
        m_version = LauncherPackages.Child<GTextField>(pane, "Version");
        m_message = LauncherPackages.Child<GTextField>(pane, "message");
        m_progress = LauncherPackages.Child<GProgressBar>(pane, "progress");
        m_progress.max = 1;
        m_progress.titleType = ProgressTitleType.Percent;
        m_accountText = LauncherPackages.Child<GTextField>(pane, "account");
        m_page = pane.GetController("page")
            ?? throw new InvalidOperationException($"{PackageName}/{ComponentName} has no controller \"page\".");
        m_clearAccountBtn = LauncherPackages.Child<GButton>(pane, "clearAccountBtn");
        m_noticeBtn = LauncherPackages.Child<GButton>(pane, "noticeBtn");
        seviceBtn = LauncherPackages.Child<GButton>(pane, "seviceBtn");

        LauncherPackages.Child<GButton>(pane, "startBtn").onClick.Add(StartUpdate);
        LauncherPackages.Child<GButton>(pane, "clearBtn").onClick.Add(Clear);
        m_clearAccountBtn.onClick.Add(ClearAccount);
        seviceBtn.onClick.Add(OnServiceClick);
        LauncherPackages.Child<GObject>(pane, "ageHint").onClick.Add(OnAgeHintClick);
        m_noticeBtn.onClick.Add(OpenNoticeWindow);
        LauncherPackages.Child<GButton>(pane, "privacyBtn").onClick.Add(OnPrivacyClick);

        var start = pane.GetTransition(StartTransition)
            ?? throw new InvalidOperationException($"{PackageName}/{ComponentName} has no transition \"{StartTransition}\".");
        start.invalidateBatchingEveryFrame = true;
        SetLanText();
    }

    public override void OnShown()
    {
        Arrange();
        GRoot.inst.onSizeChanged.Add(Arrange);
        base.OnShown();
        SetTop();
        updater = SceneObject.Find(UpdaterObjectName)?.GetComponent<Updater>();
        if (updater is not null) updater.listener = this;
        m_page!.selectedIndex = StartPage;
        m_progress!.value = 0;
        SetVersion();
        SetClearAccountBtnVisible();
        SetAni();
        SetAppVersion();
    }

    public override void OnHide()
    {
        base.OnHide();
        GRoot.inst.onSizeChanged.Remove(Arrange);
    }

    public void OnStart() => m_progress!.value = 0;

    private void Arrange()
    {
        MakeFullScreen();
        m_stack!.Arrange();
    }

    public void OnMessage(string msg) => m_message!.text = msg;

    /// <summary>Moves the bar forward smoothly (at most <see cref="MaxProgressTweenSeconds"/>); a step back jumps.</summary>
    public void OnProgress(float progress)
    {
        // Widened as it is, 0.9f reads 0.89999998 and the bar's title would say 89%.
        var target = Math.Round((double)progress, FloatDecimalDigits);
        var current = m_progress!.value;
        if (current < target) m_progress.TweenValue(target, (float)Math.Min(target - current, MaxProgressTweenSeconds));
        else m_progress.value = target;
    }

    public void OnVersion(string ver) => m_version!.text = ver;

    public void OnClear() => m_page!.selectedIndex = StartPage;

    /// <summary>The start button: analytics, then the checks in order; the first that fails answers with a message.</summary>
    public void StartUpdate()
    {
        InsightManager.inst.TrackStartGame();
        if (!SDKInit.CheckSDKInit())
        {
            var box = MessageBox.Show(Text(LauncherText.NoticeTitle), Text(LauncherText.SdkNotReady), Text(LauncherText.Ok), Text(LauncherText.Cancel));
            box.SetSingleConfirm();
            return;
        }
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            var box = MessageBox.Show(Text(LauncherText.NoticeTitle), Text(LauncherText.NoNetwork), Text(LauncherText.Ok), Text(LauncherText.Cancel));
            box.onComplete = choice =>
            {
                if (choice == MessageBox.EventId.No) Application.Quit();
            };
            return;
        }
        if (!ServerInfoManager.isInit)
        {
            UICommand.ShowNotInitWin();
            return;
        }
        if (ServerInfoManager.IsMustUpdateApp(Application.Version))
        {
            UICommand.ShowApplicationMustUpdateWin();
            return;
        }
        // A destroyed updater reads as missing.
        if (updater == null) return;
        m_page!.selectedIndex = UpdatingPage;
        updater.StartUpdate();
    }

    /// <summary>Asks the updater to delete the downloaded resources (it asks the player first).</summary>
    public void Clear()
    {
        if (updater != null) updater.Clear();
    }

    /// <summary>Asks whether to forget the cached login; confirming deletes its three keys, even when no account is cached.</summary>
    public void ClearAccount()
    {
        var content = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(LauncherText.ClearLoginQuestionFormat), GetLocalAccount() ?? "");
        var box = MessageBox.Show(Text(LauncherText.NoticeTitle), content, Text(LauncherText.Ok), Text(LauncherText.NotNow));
        box.onComplete = choice =>
        {
            if (choice != MessageBox.EventId.Ok) return;
            Preferences.DeleteKey(AccountCacheKey);
            Preferences.DeleteKey(PasswordCacheKey);
            Preferences.DeleteKey(AccountSaveKey);
            SetClearAccountBtnVisible();
        };
    }

    public void OnServiceClick() => ServiceSDKManager.OpenService();

    public void OnAgeHintClick() => AgeHintWindow.inst.Show();

    public void OnPrivacyClick() => PrivacyContentDialog.inst.ShowDialog(0);

    /// <summary>Fetches the server info afresh and opens the notice board when it has arrived.</summary>
    public void OpenNoticeWindow() => ServerInfoCommandOut.SendServerInfoRequest(OpenNoticeWin, "", "");

    public void OpenNoticeWin() => NoticeWindow.inst.SetAndShow();

    public void SetLanText()
    {
        var pane = contentPane!;
        LauncherPackages.Child<GButton>(pane, "startBtn").title = Text(LauncherText.StartButton);
        LauncherPackages.Child<GButton>(pane, "clearBtn").title = Text(LauncherText.ClearDataButton);
        m_clearAccountBtn!.title = Text(LauncherText.ClearLoginButton);
    }

    /// <summary>Keeps the top inset of notched screens free.</summary>
    public void SetTop()
    {
        if (contentPane!.GetChild("topGraph") is { } top) top.height = GameConfig.TOP_SIZE;
    }

    /// <summary>Shows the application and resource versions; both read "-" while no version file was downloaded.</summary>
    public void SetVersion()
    {
        var resourceVersion = Versions.LoadVersion(Application.PersistentDataPath + VersionFile);
        var hasVersion = resourceVersion > 0;
        m_version!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Text(LauncherText.VersionLineFormat),
            hasVersion ? Application.Version : NoVersion,
            hasVersion ? resourceVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) : NoVersion);
    }

    public void SetAppVersion()
    {
        if (contentPane!.GetChild("bottomInfo") is GComponent info && info.GetChild("ver") is GTextField ver)
            ver.text = Application.Version;
    }

    /// <summary>The clear-account button and the account line stay hidden on the desktop launcher.</summary>
    public void SetClearAccountBtnVisible()
    {
        m_clearAccountBtn!.visible = false;
        m_accountText!.visible = false;
    }

    /// <summary>Plays the character's entrance, then its idle loop; a missing character or animation changes nothing.</summary>
    public void SetAni()
    {
        if (contentPane!.GetChild("back") is not GComponent back) return;
        if (back.GetChild("chara") is not GComponent chara) return;
        if (chara.GetChild("loader") is not GLoader3D loader) return;
        SetRigMixZero(loader);
        PlayRigAni(loader, EntranceAnimation, isloop: false, scale: true);
        AddRigAni(loader, IdleAnimation, isloop: true);
    }

    public void SetRigMixZero(GLoader3D loader)
    {
        if (loader.spineAnimation is { } rig) rig.State.Data.DefaultMix = 0;
    }

    /// <summary>Plays <paramref name="ani"/> (the loader's current one when empty) on track 0; with <paramref name="scale"/> the character pops in from nothing.</summary>
    public TrackEntry? PlayRigAni(GLoader3D loader, string? ani, bool isloop, bool scale)
    {
        if (string.IsNullOrEmpty(ani)) ani = loader.animationName;
        if (loader.spineAnimation is not { } rig || rig.Data.FindAnimation(ani) is not { } animation) return null;
        if (scale)
        {
            var remembered = loader.scale;
            loader.SetScale(0, 0);
            loader.TweenScale(remembered, RigScaleInSeconds);
        }
        return rig.State.SetAnimation(RigTrack, animation, isloop);
    }

    public TrackEntry? AddRigAni(GLoader3D loader, string ani, bool isloop)
    {
        if (loader.spineAnimation is not { } rig || rig.Data.FindAnimation(ani) is not { } animation) return null;
        return rig.State.AddAnimation(RigTrack, animation, isloop, 0);
    }

    /// <summary>The cached account name, when both the account and its credential are stored.</summary>
    public string? GetLocalAccount() =>
        Preferences.HasKey(AccountCacheKey) && Preferences.HasKey(PasswordCacheKey) ? Preferences.GetString(AccountCacheKey) : null;

    private void DisposeWindow()
    {
        GRoot.inst.onSizeChanged.Remove(Arrange);
        base.Dispose();
    }

    private static string Text(int id) => LoginLanguage.GetText(id);
}
