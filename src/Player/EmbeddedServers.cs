using Engine;
using Kestrel.Settings;
using Server.Game;
using Server.Hosting;

namespace Player;

/// <summary>
/// In development mode the player hosts the development servers itself when nothing answers on their ports,
/// so that a fresh checkout runs with one command. Servers found already running are used as they are.
/// </summary>
internal sealed class EmbeddedServers : IAsyncDisposable
{
    private readonly List<RunningServer> _started = [];

    public static async Task<EmbeddedServers> StartAsync(BuildSettings build)
    {
        var servers = new EmbeddedServers();
        if (!new Uri(build.GameServerAddress).IsLoopback)
        {
            EngineLog.Log($"Game server {build.GameServerAddress} is not on this machine; no development server is started.");
            return servers;
        }
        var game = GameServerOptions.ForBuild(build);
        if (await DevelopmentServers.IsAnsweringAsync(game.Port))
            EngineLog.Log($"A game server already answers on port {game.Port}; using it.");
        else
            servers._started.Add(await DevelopmentServers.StartGameServerAsync(game));
        return servers;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _started) await server.DisposeAsync();
        _started.Clear();
    }
}
