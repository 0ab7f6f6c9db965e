namespace Kestrel.Server;

/// <summary>The server-info command: sends a <see cref="ServerInfoRequest"/> and keeps the callbacks of the request in flight.</summary>
public static class ServerInfoCommandOut
{
    public const string BindRoute = "/server/info";

    /// <summary>Success callback of the request in flight, or nothing.</summary>
    public static Action? call;

    /// <summary>Failure callback of the request in flight, or nothing.</summary>
    public static Action? fail;

    public static void SendServerInfoRequest(Action? callback, string language, string platform)
    {
        Send(language, platform);
        call = callback;
        fail = null;
    }

    public static void SendServerInfoRequestForInit(Action? callback, Action? onFail, string language, string platform)
    {
        Send(language, platform);
        call = callback;
        fail = onFail;
    }

    public static void OnSuccess()
    {
        call?.Invoke();
        Clear();
    }

    public static void OnFail()
    {
        fail?.Invoke();
        Clear();
    }

    private static void Send(string language, string platform) =>
        HttpHandlerOut.Send<ServerInfoHandlerOut>(new ServerInfoRequest { language = language, platform = platform }, BindRoute);

    internal static void Clear()
    {
        call = null;
        fail = null;
    }
}
