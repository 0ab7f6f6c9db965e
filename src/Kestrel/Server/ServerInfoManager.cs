namespace Kestrel.Server;

/// <summary>
/// The last server info: version policy and notices. The start-up sequence initialises it and waits for its success
/// callback; the update window asks it whether the installed application is too old. Main thread only.
/// </summary>
public static class ServerInfoManager
{
    private const string DefaultLanguage = "zh-cn";

    public static ServerInfoResponse? serverInfoResponseData;
    public static string? bundleId;
    public static string? resourceId;
    public static string? appVersion;
    public static string language = DefaultLanguage;
    public static bool isInit;
    public static Action? onSucess;
    public static Action? onFail;

    public static void SetInitCallback(Action? sucess, Action? fail)
    {
        onSucess = sucess;
        onFail = fail;
    }

    /// <summary>Asks the game server for its info; the start-up callbacks report the outcome.</summary>
    public static void Init()
    {
        isInit = false;
        ServerInfoCommandOut.SendServerInfoRequestForInit(OnInitSucess, OnInitFail, "", "");
    }

    public static void OnInitSucess()
    {
        onSucess?.Invoke();
        isInit = true;
    }

    public static void OnInitFail()
    {
        onFail?.Invoke();
        isInit = false;
    }

    public static void UpdateData(ServerInfoResponse data, string language)
    {
        serverInfoResponseData = data;
        bundleId = data.bundleId;
        resourceId = data.resourceId;
        appVersion = data.appVersion;
    }

    /// <summary>
    /// True when the installed version <paramref name="ver"/> is older than the server's lowest playable version,
    /// comparing the major and then the minor number only.
    /// </summary>
    public static bool IsMustUpdateApp(string? ver)
    {
        if (string.IsNullOrEmpty(ver)) return true;
        var installed = ver.Split('.');
        if (installed.Length == 0) return true;
        if (string.IsNullOrEmpty(appVersion)) return false;
        var server = appVersion.Split('.');
        if (server.Length == 0) return false;
        var serverMajor = Number(server[0]);
        var installedMajor = Number(installed[0]);
        if (serverMajor != installedMajor) return serverMajor > installedMajor;
        if (server.Length < 2) return true;
        if (installed.Length < 2) return false;
        return Number(server[1]) > Number(installed[1]);
    }

    private static int Number(string piece) => int.TryParse(piece, out var number) ? number : 0;

    /// <summary>Forgets the last answer and the callbacks, as a new process starts.</summary>
    internal static void Reset()
    {
        serverInfoResponseData = null;
        bundleId = resourceId = appVersion = null;
        language = DefaultLanguage;
        isInit = false;
        onSucess = onFail = null;
        ServerInfoCommandOut.Clear();
    }
}
