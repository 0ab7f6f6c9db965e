using Kestrel.Server;
using Kestrel.Settings;
using Testing.Servers;

namespace Kestrel.Tests.Fixtures;

/// <summary>The development game server on a free loopback port, answering a server-info file of the test's own;
/// the build settings point at it while it runs.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly GameServerBed _bed;
    private readonly BuildSettings _previous = BuildSettings.Current;

    private GameServer(GameServerBed bed)
    {
        _bed = bed;
        BuildSettings.Current = new BuildSettings { GameServerAddress = bed.Address };
    }

    public global::Server.Hosting.RunningServer Server => _bed.Server;

    public static async Task<GameServer> StartAsync(ServerInfoResponse reply) => new(await GameServerBed.StartAsync(reply));

    public async ValueTask DisposeAsync()
    {
        BuildSettings.Current = _previous;
        await _bed.DisposeAsync();
    }
}
