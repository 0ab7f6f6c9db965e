using System.Text;
using Engine;
using Google.Protobuf;
using HotUpdateScripts.Protos;
using Sdk.Tether;
using Server.Socket;

namespace Server.Tests.Fixtures;

/// <summary>The development socket server on free loopback ports with a short heartbeat, an engine stepped by the test,
/// and socket clients on scene objects that record what reaches them.</summary>
internal sealed class SocketBed : IAsyncDisposable
{
    /// <summary>The heartbeat the bed's server asks for; short, so heartbeat tests take a second, not ten.</summary>
    public const uint HeartbeatMilliseconds = 400;

    private SocketBed(RunningSocketServer server) => Server = server;

    public EngineBed Engine { get; } = new();

    public RunningSocketServer Server { get; private set; }

    /// <summary>Starts a server whose periodic push is far enough apart not to count as a sign of life.</summary>
    public static async Task<SocketBed> StartAsync(int tickMilliseconds = 60_000) =>
        new(await RunningSocketServer.StartAsync(new SocketServerOptions
        {
            Port = 0,
            DevPort = 0,
            HeartbeatMilliseconds = HeartbeatMilliseconds,
            TickMilliseconds = tickMilliseconds,
        }));

    /// <summary>A client initialised for the bed's server over plain TCP, not connected yet.</summary>
    public RecordingClient Client(int? port = null, TetherSecurity security = TetherSecurity.Plain)
    {
        var client = new SceneObject("socket client").AddComponent<TetherClient>();
        var recording = new RecordingClient(client);
        client.Init("127.0.0.1", port ?? Server.Port, security, () => recording.Handshakes++);
        return recording;
    }

    /// <summary>A connected client.</summary>
    public RecordingClient Connected()
    {
        var client = Client();
        client.Client.Connect();
        RunUntil(() => client.Client.State == TetherState.Connected);
        return client;
    }

    public void RunUntil(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "") =>
        Engine.RunUntil(condition, what);

    /// <summary>Sends a request with a text and runs frames until it is answered or failed.</summary>
    public TetherAnswer Ask(TetherClient client, string route, string message) => Ask(client, route, Encoding.UTF8.GetBytes(message));

    /// <summary>Sends a request and runs frames until it is answered or failed.</summary>
    public TetherAnswer Ask(TetherClient client, string route, byte[] message)
    {
        TetherAnswer? answer = null;
        client.Request(route, message, a => answer = a);
        RunUntil(() => answer is not null);
        return answer!;
    }

    /// <summary>Logs in as <paramref name="userId"/> and runs frames until it is answered or failed.</summary>
    public TetherAnswer LogIn(TetherClient client, string userId) =>
        Ask(client, SocketRoutes.Login, new LoginRequest { UserId = userId }.ToByteArray());

    /// <summary>Stops the server, as a crash would: connections end without a kick.</summary>
    public ValueTask KillServerAsync() => Server.DisposeAsync();

    public async ValueTask DisposeAsync()
    {
        Engine.Dispose();
        WebRequest.AllowPlainHttp = PlainHttpPolicy.LoopbackOnly;
        await Server.DisposeAsync();
    }
}
