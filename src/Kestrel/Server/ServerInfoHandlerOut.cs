namespace Kestrel.Server;

/// <summary>Handles the server-info reply: stores it and reports success, or reports failure without a log line.</summary>
public sealed class ServerInfoHandlerOut : HttpBaseHandlerOut<ServerInfoResponse>
{
    public override void ResDataHandler(ServerInfoResponse? str)
    {
        if (str is null) return;
        ServerInfoManager.UpdateData(str, (SendData as ServerInfoRequest)?.language ?? "");
        ServerInfoCommandOut.OnSuccess();
    }

    public override void ErrorCodeHandler(string message) => ServerInfoCommandOut.OnFail();
}
