using Engine;
using Json;
using Kestrel.HotFix.Host;

namespace Kestrel.Server;

/// <summary>
/// Sends game-server commands: the request record as JSON, AES-encrypted with the command key, Base64 in the one form
/// part "data", posted to the game server's address plus the route. Main thread only.
/// </summary>
public static class HttpHandlerOut
{
    /// <summary>Seconds a command may take before it fails with the engine's time-out error.</summary>
    public const int DefaultTimeout = 10;

    private const string DataPart = "data";

    /// <summary>Sends <paramref name="data"/> to <paramref name="route"/>; a new <typeparamref name="T"/> handles the reply.</summary>
    public static void Send<T>(object data, string route) where T : HttpHandlerInterfaceOut, new()
    {
        var closure = new CommandClosure<T>(data);
        SendHtttpRequest(data, route, closure.OnCompleted);
    }

    public static void SendHtttpRequest(object data, string route, Action<WebRequest> callback) =>
        SendHtttpRequest(data, route, HttpHostOut.EncryptCode, callback, DefaultTimeout);

    public static void SendHtttpRequest(object data, string route, string encryptCode, Action<WebRequest> callback, int timeout)
    {
        var value = CryptoHelper.EncryptStr(JSONSerliaze(data)!, encryptCode);
        var form = new WebForm();
        // A record that could not be serialised or encrypted fails here, before anything is sent.
        form.AddField(DataPart, value!);
        var host = HttpHostOut.HOST;
        EngineWebRequestMgr.Instance.Post(host + route, form, request =>
        {
            // The player only reads that the server cannot be reached; the log says why.
            if (request.Error == WebRequestErrors.InsecureConnection)
                EngineLog.LogError($"The game server address '{host}' is not https; outside development the player refuses plain http to it (build.gameServerAddress).");
            callback(request);
        }, timeout);
    }

    /// <summary>The JSON text of <paramref name="value"/>, or nothing when the mapper cannot write it.</summary>
    public static string? JSONSerliaze(object value)
    {
        try
        {
            return JsonMapper.ToJson(value);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private sealed class CommandClosure<T>(object data) where T : HttpHandlerInterfaceOut, new()
    {
        public void OnCompleted(WebRequest request) => new T().Handle(request, data);
    }
}
