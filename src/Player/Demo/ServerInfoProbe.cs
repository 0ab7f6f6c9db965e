using Engine;
using Kestrel.Server;

namespace Player.Demo;

/// <summary>Asks the game server for its server info once and logs the outcome: the proof that server access works.</summary>
public sealed class ServerInfoProbe : EngineBehaviour
{
    private void Start()
    {
        ServerInfoManager.SetInitCallback(OnInfo, () => EngineLog.LogWarning("Server info: the game server did not answer."));
        ServerInfoManager.Init();
    }

    private static void OnInfo()
    {
        var info = ServerInfoManager.serverInfoResponseData!;
        EngineLog.Log($"Server info: {info.noticeList.Count} notices, lowest app version {info.appVersion}.");
    }
}
