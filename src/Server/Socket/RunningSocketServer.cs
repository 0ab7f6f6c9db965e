using Server.Faults;
using Server.Hosting;

namespace Server.Socket;

/// <summary>The development socket game server and its development endpoint, running in this process until disposed.</summary>
public sealed class RunningSocketServer : IAsyncDisposable
{
    private readonly RunningServer _endpoint;

    private RunningSocketServer(SocketGameServer server, RunningServer endpoint) => (Server, _endpoint) = (server, endpoint);

    /// <summary>The protocol server.</summary>
    public SocketGameServer Server { get; }

    /// <summary>The protocol port on 127.0.0.1.</summary>
    public int Port => Server.Port;

    /// <summary>The port of the development endpoint (HTTP) on 127.0.0.1.</summary>
    public int DevPort => _endpoint.Port;

    /// <summary>The fault switch, also reachable over the development endpoint.</summary>
    public SocketFaults Faults => Server.Faults;

    /// <summary>Where it listens, for people: the protocol address and the endpoint.</summary>
    public string Address => $"127.0.0.1:{Port} (development endpoint {_endpoint.Address}{FaultEndpoints.Route})";

    /// <summary>Starts both. Throws <see cref="ArgumentException"/> for unusable options and <see cref="IOException"/>
    /// when a port is taken.</summary>
    public static async Task<RunningSocketServer> StartAsync(SocketServerOptions options, CancellationToken cancellationToken = default)
    {
        var server = SocketGameServer.Start(options);
        try
        {
            var app = DevelopmentServers.Build(options.DevPort);
            app.MapSocketFaults(server.Faults);
            var endpoint = await DevelopmentServers.StartAsync(app, options.DevPort, new FaultSwitch(), cancellationToken);
            Kestrel.Log.Print($"Development socket game server on 127.0.0.1:{server.Port}, fault switch on {endpoint.Address}.");
            return new RunningSocketServer(server, endpoint);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await _endpoint.DisposeAsync();
    }
}
