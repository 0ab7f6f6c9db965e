using Json;
using Kestrel.Server;
using Kestrel.Settings;
using Server.Game;
using Server.Hosting;

namespace Kestrel.Tests.Fixtures;

/// <summary>The development game server on a free loopback port, answering a server-info file of the test's own;
/// the build settings point at it while it runs.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly string _folder;
    private readonly BuildSettings _previous = BuildSettings.Current;

    private GameServer(string folder, RunningServer server)
    {
        _folder = folder;
        Server = server;
        BuildSettings.Current = new BuildSettings { GameServerAddress = server.Address };
    }

    public RunningServer Server { get; }

    public static async Task<GameServer> StartAsync(ServerInfoResponse reply)
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-info-").FullName;
        var file = Path.Combine(folder, "server-info.json");
        File.WriteAllText(file, JsonMapper.ToJson(reply));
        var server = await DevelopmentServers.StartGameServerAsync(new GameServerOptions { Port = 0, ServerInfoFile = file });
        return new GameServer(folder, server);
    }

    public async ValueTask DisposeAsync()
    {
        BuildSettings.Current = _previous;
        await Server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
