using System.Globalization;
using Engine;
using Json;
using Kestrel.Settings;
using Sdk.Relay;

namespace Kestrel.Services;

/// <summary>
/// The single bridge to the channel SDK: forwards the program's requests to it and turns each of its callbacks into
/// a named event (one text argument: the record's JSON or empty) for any number of subscribers. Lives on the
/// object "relay", which survives scene loads. Main thread only.
/// </summary>
public sealed class RelayMain : RelayListener
{
    /// <summary>Name of the bridge's scene object.</summary>
    public const string ObjectName = "relay";

    /// <summary>Prefix of the channel id; the channel type number follows it.</summary>
    public const string ChannelPrefix = "relay_";

    private static RelayMain? m_inst;

    private Dictionary<string, Action<string>>? dic;
    private bool m_isInit;

    /// <summary>The bridge, created on first use.</summary>
    public static RelayMain inst
    {
        get
        {
            if (m_inst == null) Create();
            return m_inst!;
        }
    }

    /// <summary>True after the SDK reported a successful initialisation, false again after a reported failure.</summary>
    public bool isInit => m_isInit;

    /// <summary>Replaces the bridge with a new one on a new "relay" object; the desktop channel package is installed
    /// with the build's channel settings.</summary>
    public static void Create()
    {
        if (m_inst != null) Destroy(m_inst.SceneObject);
        var build = BuildSettings.Current;
        RelaySdk.Install(new RelayChannelSettings
        {
            ChannelType = build.RelayChannelType,
            HasExitDialog = build.RelayHasExitDialog,
            InitFailures = build.RelayInitFailures,
        });
        var carrier = new SceneObject(ObjectName);
        m_inst = carrier.AddComponent<RelayMain>();
        DontDestroyOnLoad(carrier);
    }

    public static void Init() => inst._init();

    /// <summary>Asks the SDK to initialise and becomes its listener.</summary>
    public void _init()
    {
        RelaySdk.Init();
        RelaySdk.SetListener(this);
    }

    /// <summary>Subscribes <paramref name="action"/> to the event <paramref name="str"/>: once per event, and a
    /// repeated subscription moves it to the end of the chain.</summary>
    public void RegisterEvent(string str, Action<string> action)
    {
        dic ??= [];
        if (dic.TryGetValue(str, out var chain))
            dic[str] = Without(chain, action) + action;
        else
            dic[str] = action;
    }

    /// <summary>Unsubscribes <paramref name="action"/>; an event never subscribed to is ignored.</summary>
    public void RemoveEvent(string str, Action<string> action)
    {
        if (dic is null || !dic.TryGetValue(str, out var chain)) return;
        if (Without(chain, action) is { } rest) dic[str] = rest;
        else dic.Remove(str);
    }

    /// <summary>Calls the event's subscribers with the payload; an event without subscribers is dropped.</summary>
    public void OnAction(string eventStr, string strParam)
    {
        if (dic is not null && dic.TryGetValue(eventStr, out var chain)) chain(strParam);
    }

    public void Login() => RelaySdk.Login();

    public void Logout() => RelaySdk.Logout();

    public void Pay(RelayOrderInfo orderInfo, RelayGameRoleInfo roleInfo) => RelaySdk.Pay(orderInfo, roleInfo);

    public void CreateRole(RelayGameRoleInfo info) => RelaySdk.CreateRole(info);

    public void EnterGame(RelayGameRoleInfo info) => RelaySdk.EnterGame(info);

    public void UpdateRoleInfo(RelayGameRoleInfo info) => RelaySdk.UpdateRole(info);

    /// <summary>Shows the channel's own exit dialog when it has one; otherwise nothing.</summary>
    public void Exit()
    {
        if (RelaySdk.IsChannelHasExitDialog()) RelaySdk.Exit();
    }

    /// <summary>Asks the SDK to exit without asking whether the channel has a dialog of its own.</summary>
    public void ConfirmExit() => RelaySdk.Exit();

    /// <summary>The channel id: "relay_" and the channel type number.</summary>
    public string GetChannel() => ChannelPrefix + GetChannelType().ToString(CultureInfo.InvariantCulture);

    public int GetChannelType() => RelaySdk.ChannelType();

    public string GetOaid() => RelaySdk.GetOaid();

    public override void OnInitSuccess()
    {
        m_isInit = true;
        OnAction("onInitSuccess", "");
    }

    public override void OnInitFailed(RelayErrorMsg error)
    {
        m_isInit = false;
        OnAction("onInitFailed", "");
        _init();
    }

    // The token stays out of the log lines: only uid and user name are written.
    public override void OnLoginSuccess(RelayUserInfo user)
    {
        EngineLog.Log("LoginSuccess" + user.uid + "/" + user.userName);
        OnAction("onLoginSuccess", JsonMapper.ToJson(user));
    }

    public override void OnLoginFailed(RelayErrorMsg error)
    {
        EngineLog.Log("LoginFailed" + error.errMsg);
        OnAction("onLoginFailed", JsonMapper.ToJson(error));
        if (SocialLoginSetting.failAutoLogin) Login();
    }

    public override void OnSwitchAccountSuccess(RelayUserInfo user)
    {
        EngineLog.Log("SwitchAccount" + user.uid + "/" + user.userName);
        OnAction("onSwitchAccountSuccess", JsonMapper.ToJson(user));
    }

    public override void OnLogoutSuccess()
    {
        EngineLog.Log("LogoutSuccess");
        OnAction("onLogoutSuccess", "");
    }

    public override void OnPaySuccess(RelayPayResult result)
    {
        EngineLog.Log("PaySuccess");
        OnAction("onPaySuccess", JsonMapper.ToJson(result));
    }

    public override void OnPayCancel(RelayPayResult result)
    {
        EngineLog.Log("PayCancel");
        OnAction("onPayCancel", JsonMapper.ToJson(result));
    }

    public override void OnPayFailed(RelayPayResult result)
    {
        EngineLog.Log("PayFailed");
        OnAction("onPayFailed", JsonMapper.ToJson(result));
    }

    public override void OnExitSuccess() => RelaySdk.ExitGame();

    public override void OnFailed(string message) => OnAction("onFailed", message);

    public override void OnSucceed(string message) => OnAction("onSucceed", message);

    private static Action<string>? Without(Action<string> chain, Action<string> action)
    {
        Action<string>? rest = chain;
        // Removing takes one occurrence at a time.
        while (rest is not null && rest.GetInvocationList().Contains(action)) rest -= action;
        return rest;
    }

    /// <summary>Forgets the bridge, as a new process has none; its object goes with the engine's.</summary>
    internal static void Reset() => m_inst = null;
}
