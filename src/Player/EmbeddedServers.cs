using Engine;
using Kestrel.Settings;
using Server.Content;
using Server.CustomerService;
using Server.Game;
using Server.Hosting;
using Server.IdentityCheck;
using Server.Receivers;
using Server.Socket;

namespace Player;

/// <summary>
/// In development mode the player hosts the development servers itself when nothing answers on their ports,
/// so that a fresh checkout runs with one command. Servers found already running are used as they are; servers
/// whose address is not on this machine are left to the real service.
/// </summary>
internal sealed class EmbeddedServers : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _started = [];

    /// <summary>Starts what is missing; the content server serves the sample content at <paramref name="sampleContent"/>
    /// (built first when it changed), or is left out when there is none.</summary>
    public static async Task<EmbeddedServers> StartAsync(BuildSettings build, string? sampleContent)
    {
        var servers = new EmbeddedServers();
        if (sampleContent is null)
            EngineLog.LogWarning($"No {SampleContent.CheckoutFolder} folder above {AppContext.BaseDirectory}: no development content server is started.");
        else
            await servers.StartIfAbsent("content server", build.ContentServerAddress, () => StartContentServer(build, sampleContent));
        await servers.StartIfAbsent("game server", build.GameServerAddress, () => DevelopmentServers.StartGameServerAsync(GameServerOptions.ForBuild(build)));
        await servers.StartIfAbsent("socket game server", $"tcp://{build.GameSocketHost}:{build.GameSocketPort}",
            () => RunningSocketServer.StartAsync(SocketServerOptions.ForBuild(build)));
        await servers.StartIfAbsent("ID-card check", build.IdCardServiceAddress, () => IdentityCheckServer.StartAsync(IdentityCheckOptions.ForBuild(build)));
        await servers.StartIfAbsent("customer-service page", build.CustomerServiceAddress, () => CustomerServiceServer.StartAsync(CustomerServiceOptions.ForBuild(build)));
        await servers.StartIfAbsent("analytics receiver", build.InsightReceiverAddress, () => ReceiverServers.StartAsync(ReceiverOptions.ForBuild(ReceiverKind.Analytics, build)));
        await servers.StartIfAbsent("crash receiver", build.MishapReceiverAddress, () => ReceiverServers.StartAsync(ReceiverOptions.ForBuild(ReceiverKind.Crashes, build)));
        return servers;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _started) await server.DisposeAsync();
        _started.Clear();
    }

    private static Task<RunningServer> StartContentServer(BuildSettings build, string sampleContent)
    {
        var root = SampleContent.Prepare(sampleContent);
        return ContentServer.StartAsync(new ContentServerOptions { Port = new Uri(build.ContentServerAddress).Port, Root = root });
    }

    private async Task StartIfAbsent<T>(string name, string address, Func<Task<T>> start) where T : IAsyncDisposable
    {
        var uri = new Uri(address);
        if (!uri.IsLoopback)
        {
            EngineLog.Log($"The {name} {address} is not on this machine; no development server is started for it.");
            return;
        }
        if (await DevelopmentServers.IsAnsweringAsync(uri.Port))
        {
            EngineLog.Log($"Something already answers on port {uri.Port}; using it as the {name}.");
            return;
        }
        try
        {
            _started.Add(await start());
        }
        catch (IOException exception)
        {
            // Another program took the port between the check and the start (a second player, a test run); it
            // answers there now, so the player goes on with it.
            EngineLog.LogWarning($"The {name} could not start ({exception.Message}); using whatever answers on port {uri.Port}.");
        }
    }
}
