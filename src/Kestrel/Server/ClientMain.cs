using System.Globalization;
using System.Text;
using Engine;
using Google.Protobuf;
using Sdk.Tether;

namespace Kestrel.Server;

/// <summary>
/// The game code's handle on the persistent game-server connection: owns one socket client on a scene object of its
/// own, connects it, sends the first request once the handshake is done, and forwards requests, notifications, push
/// subscriptions and disconnection. Routes are sent in lower case. Answers, pushes and state changes arrive on the main
/// thread; an answer callback gets null when the request failed (the reason is in the log).
/// </summary>
public sealed class ClientMain
{
    /// <summary>The socket client; nothing after <see cref="Dispose"/>.</summary>
    public TetherClient? pc;

    public ClientMain()
    {
        var carrier = new SceneObject(nameof(ClientMain));
        pc = carrier.AddComponent<TetherClient>();
        EngineObject.DontDestroyOnLoad(carrier);
    }

    /// <summary>True when the client exists and reports a system error.</summary>
    public bool isSysError => pc != null && pc.IsSysError;

    /// <summary>Connects to <paramref name="host"/>:<paramref name="port"/>; once the handshake is done, requests
    /// <paramref name="route"/> with <paramref name="msg"/> and hands the answer to <paramref name="callback"/>.
    /// <paramref name="netChangedCallback"/> is subscribed to state changes once, however often this is called.</summary>
    public void Init(string host, int port, string route, byte[] msg, Action<byte[]?>? callback, Action<TetherState>? netChangedCallback)
    {
        if (pc == null) return;
        var client = pc;
        client.ClearSysError();
        if (netChangedCallback is not null)
        {
            client.StateChanged -= netChangedCallback;
            client.StateChanged += netChangedCallback;
        }
        client.Init(host, port, () => client.Request(route.ToLowerInvariant(), msg, answer => Forward(answer, callback)));
        client.Connect();
    }

    /// <summary>Subscribes <paramref name="callback"/> to the pushes named <paramref name="eventName"/>.</summary>
    public void RegisterEvent(string eventName, Action<byte[]> callback) => pc?.On(eventName, callback);

    /// <summary>Subscribes <paramref name="callback"/> to the pushes named by the decimal text of <paramref name="eventId"/>.</summary>
    public void RegisterEvent(int eventId, Action<byte[]> callback) => RegisterEvent(eventId.ToString(CultureInfo.InvariantCulture), callback);

    /// <summary>Requests <paramref name="route"/> with <paramref name="msg"/>'s encoding as body; <paramref name="action"/>
    /// gets the answer's body (parse it with the answer message's parser), or null when the request failed.</summary>
    public void Request(string route, IMessage msg, Action<byte[]?>? action) =>
        pc?.Request(route.ToLowerInvariant(), msg.ToByteArray(), answer => Forward(answer, action));

    /// <summary>Sends a notification with a text body.</summary>
    public void Send(string route, string msg) => pc?.Notify(route.ToLowerInvariant(), Encoding.UTF8.GetBytes(msg));

    /// <summary>Sends a notification with a message's encoding as body.</summary>
    public void Send(string route, IMessage msg) => pc?.Notify(route.ToLowerInvariant(), msg.ToByteArray());

    /// <summary>Disconnects, when the client exists.</summary>
    public void Disconnect()
    {
        if (pc != null) pc.Disconnect();
    }

    /// <summary>Disposes the client and forgets it; this object may not be used afterwards.</summary>
    public void Dispose()
    {
        if (pc != null) pc.Dispose();
        pc = null;
    }

    private static void Forward(TetherAnswer answer, Action<byte[]?>? callback)
    {
        if (!answer.Succeeded) Log.PrintWarning(answer.Error);
        callback?.Invoke(answer.Body);
    }
}
