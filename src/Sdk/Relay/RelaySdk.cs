using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Sdk.Relay;

/// <summary>
/// The desktop channel package "Relay": initialisation, login, account switch, logout, payment, role reports and
/// exit, answered through the <see cref="RelayListener"/> on the main thread in the frame after their cause (dialog
/// answers in the frame after the click). Main thread only.
/// </summary>
public static class RelaySdk
{
    /// <summary>Game time an initialisation takes, in seconds.</summary>
    public const float InitDelaySeconds = 0.5f;

    /// <summary>The account the login dialog offers before any login.</summary>
    public const string PresetAccountName = "relay_player";

    /// <summary>The error text of a login the player cancelled.</summary>
    public const string CancelledMessage = "cancelled";

    /// <summary>The error text of a simulated initialisation failure.</summary>
    public const string InitFailedMessage = "channel initialisation failed";

    internal const string LogTag = "[Relay] ";

    private const int UidHashBytes = 8;
    private const int TokenBytes = 16;

    private static RelayChannelSettings _settings = new();
    private static RelayCallbackPump? _pump;
    private static int _initFailuresLeft;
    private static bool _initialising;
    private static bool _initialised;
    private static bool _loginAfterInit;
    private static RelayUserInfo? _account;
    private static string _lastAccountName = PresetAccountName;
    private static int _orderNumber;
    private static RelayLoginDialog? _loginDialog;
    private static RelayPayDialog? _payDialog;
    private static RelayExitDialog? _exitDialog;

    /// <summary>Installs the package afresh with <paramref name="channel"/>: nobody logged in, not initialised, no
    /// dialog open, the Android half registered with the engine's Android bridge.</summary>
    public static void Install(RelayChannelSettings channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentOutOfRangeException.ThrowIfNegative(channel.InitFailures);
        CloseDialogs();
        if (_pump != null) EngineObject.Destroy(_pump.SceneObject);
        _pump = null;
        _settings = channel;
        _initFailuresLeft = channel.InitFailures;
        _initialising = _initialised = _loginAfterInit = false;
        _account = null;
        _lastAccountName = PresetAccountName;
        _orderNumber = 0;
        RelayAndroidPlatform.Register();
    }

    /// <summary>Starts an initialisation, answered after <see cref="InitDelaySeconds"/> by success or failure. A
    /// request while one runs is answered by that one.</summary>
    public static void Init()
    {
        if (_initialising) return;
        _initialising = true;
        Pump.After(InitDelaySeconds, FinishInit);
    }

    /// <summary>The component that receives every callback from now on.</summary>
    public static void SetListener(RelayListener listener) => Pump.Listener = listener;

    /// <summary>Shows the login dialog; before the initialisation succeeded it is shown once it has.</summary>
    public static void Login()
    {
        if (!_initialised)
        {
            _loginAfterInit = true;
            return;
        }
        ShowLogin(switching: false);
    }

    /// <summary>Shows the login dialog for another account; a login reports an account switch, a cancel nothing.</summary>
    public static void SwitchAccount()
    {
        if (!_initialised)
        {
            Pump.Post(l => l.OnFailed("switchAccount: the channel is not initialised"));
            return;
        }
        ShowLogin(switching: true);
    }

    public static void Logout()
    {
        if (_account is null)
        {
            Pump.Post(l => l.OnFailed("logout: no account is logged in"));
            return;
        }
        _account = null;
        Pump.Post(l => l.OnLogoutSuccess());
    }

    /// <summary>Shows the payment dialog; without a logged-in account, or while another payment is open, the payment
    /// fails at once. Each payment gets exactly one of pay success, cancel or failure.</summary>
    public static void Pay(RelayOrderInfo orderInfo, RelayGameRoleInfo roleInfo)
    {
        ArgumentNullException.ThrowIfNull(orderInfo);
        var result = new RelayPayResult { cpOrderId = orderInfo.cpOrderID, extraParam = orderInfo.extrasParams };
        if (_account is null || IsOpen(_payDialog))
        {
            EngineLog.LogWarning(LogTag + (_account is null ? "payment refused: no account is logged in" : "payment refused: another payment is open"));
            Pump.Post(l => l.OnPayFailed(result));
            return;
        }
        _payDialog = new RelayPayDialog(orderInfo,
            paid: () =>
            {
                result.orderId = "RL" + (++_orderNumber).ToString("D8", CultureInfo.InvariantCulture);
                Pump.Post(l => l.OnPaySuccess(result));
            },
            cancelled: () => Pump.Post(l => l.OnPayCancel(result)),
            failed: () => Pump.Post(l => l.OnPayFailed(result)));
        _payDialog.Show();
    }

    public static void CreateRole(RelayGameRoleInfo roleInfo) => ReportRole("createRole", roleInfo);

    public static void EnterGame(RelayGameRoleInfo roleInfo) => ReportRole("enterGame", roleInfo);

    public static void UpdateRole(RelayGameRoleInfo roleInfo) => ReportRole("updateRole", roleInfo);

    public static bool IsChannelHasExitDialog() => _settings.HasExitDialog;

    /// <summary>Asks to leave: with an exit dialog of the channel it is shown and confirming it reports exit; without
    /// one exit is reported at once. Asked again while the dialog is open (the back key pressed twice), the dialog
    /// closes as its continue button would.</summary>
    public static void Exit()
    {
        if (!_settings.HasExitDialog)
        {
            Pump.Post(l => l.OnExitSuccess());
            return;
        }
        if (IsOpen(_exitDialog))
        {
            _exitDialog!.Close();
            return;
        }
        _exitDialog = new RelayExitDialog(() => Pump.Post(l => l.OnExitSuccess()));
        _exitDialog.Show();
    }

    /// <summary>Ends the application.</summary>
    public static void ExitGame()
    {
        EngineLog.Log(LogTag + "exit game");
        Application.Quit();
    }

    public static int ChannelType() => _settings.ChannelType;

    /// <summary>The anonymous advertising id: stable on this machine, unrelated to the device id it is derived from.</summary>
    public static string GetOaid() =>
        new Guid(SHA256.HashData(Encoding.UTF8.GetBytes("relay-oaid\n" + SystemInfo.DeviceUniqueIdentifier)).AsSpan(0, 16)).ToString();

    private static RelayCallbackPump Pump
    {
        get
        {
            if (_pump != null) return _pump;
            var carrier = new SceneObject("RelaySDK");
            EngineObject.DontDestroyOnLoad(carrier);
            return _pump = carrier.AddComponent<RelayCallbackPump>();
        }
    }

    private static void FinishInit()
    {
        _initialising = false;
        if (_initFailuresLeft > 0)
        {
            _initFailuresLeft--;
            Pump.Post(l => l.OnInitFailed(new RelayErrorMsg { errMsg = InitFailedMessage }));
            return;
        }
        _initialised = true;
        Pump.Post(l => l.OnInitSuccess());
        if (!_loginAfterInit) return;
        _loginAfterInit = false;
        ShowLogin(switching: false);
    }

    private static void ShowLogin(bool switching)
    {
        if (IsOpen(_loginDialog)) return;
        _loginDialog = new RelayLoginDialog(_lastAccountName,
            loggedIn: name =>
            {
                var user = LogIn(name);
                Pump.Post(switching ? l => l.OnSwitchAccountSuccess(user) : l => l.OnLoginSuccess(user));
            },
            cancelled: () =>
            {
                if (!switching) Pump.Post(l => l.OnLoginFailed(new RelayErrorMsg { errMsg = CancelledMessage }));
            });
        _loginDialog.Show();
    }

    private static RelayUserInfo LogIn(string name)
    {
        _lastAccountName = name;
        _account = new RelayUserInfo
        {
            uid = "R" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)).AsSpan(0, UidHashBytes)),
            userName = name,
            token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TokenBytes)),
        };
        return _account;
    }

    private static void ReportRole(string report, RelayGameRoleInfo roleInfo)
    {
        ArgumentNullException.ThrowIfNull(roleInfo);
        if (_account is null)
        {
            Pump.Post(l => l.OnFailed(report + ": no account is logged in"));
            return;
        }
        EngineLog.Log($"{LogTag}{report}: role {roleInfo.gameRoleName} ({roleInfo.gameRoleID}) level {roleInfo.gameRoleLevel} "
            + $"on server {roleInfo.serverName} ({roleInfo.serverID}), account {_account.uid}");
        Pump.Post(l => l.OnSucceed(report));
    }

    private static bool IsOpen(RelayDialog? dialog) => dialog is { isDisposed: false, isShowing: true };

    private static void CloseDialogs()
    {
        _loginDialog?.Close();
        _payDialog?.Close();
        _exitDialog?.Close();
        _loginDialog = null;
        _payDialog = null;
        _exitDialog = null;
    }
}
