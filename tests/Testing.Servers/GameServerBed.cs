using Json;
using Kestrel.Server;
using Server.Game;
using Server.Hosting;

namespace Testing.Servers;

/// <summary>The development game server on a free loopback port, answering from a server-info file in a folder of its own.</summary>
public sealed class GameServerBed : IAsyncDisposable
{
    private readonly string _folder;

    private GameServerBed(string folder, string serverInfoFile, RunningServer server)
    {
        _folder = folder;
        ServerInfoFile = serverInfoFile;
        Server = server;
    }

    public string ServerInfoFile { get; }

    public RunningServer Server { get; }

    public string Address => Server.Address;

    /// <summary>Starts a server answering <paramref name="reply"/>, or a copy of the sample server-info file when null.</summary>
    public static async Task<GameServerBed> StartAsync(ServerInfoResponse? reply = null, string? commandKey = null)
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-game-server-").FullName;
        var file = Path.Combine(folder, "server-info.json");
        if (reply is null) File.Copy(GameServerOptions.DefaultServerInfoFile, file);
        else File.WriteAllText(file, JsonMapper.ToJson(reply));
        var options = new GameServerOptions { Port = 0, ServerInfoFile = file };
        if (commandKey is not null) options = options with { CommandKey = commandKey };
        var server = await DevelopmentServers.StartGameServerAsync(options);
        return new GameServerBed(folder, file, server);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
