using System.Net;
using System.Net.Sockets;
using Kestrel;
using Server.Faults;
using Server.Game;

namespace Server.Hosting;

/// <summary>
/// Starts the development servers in this process, on 127.0.0.1 only. The player uses it in development mode when
/// nothing answers on a server's port; the command line uses it too. Each server runs until its
/// <see cref="RunningServer"/> is disposed.
/// </summary>
public static class DevelopmentServers
{
    /// <summary>Largest request body a development server reads; commands are a few hundred bytes.</summary>
    public const long MaxRequestBodyBytes = 64 * 1024;

    /// <summary>How long <see cref="IsAnsweringAsync"/> waits for a connection on loopback.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>Grace period for requests in flight when a server stops.</summary>
    private static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(2);

    /// <summary>Starts the game server. Throws <see cref="ArgumentException"/> for unusable options,
    /// <see cref="InvalidDataException"/> or an I/O error for an unusable server-info file, and
    /// <see cref="IOException"/> when the port is taken.</summary>
    public static async Task<RunningServer> StartGameServerAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        var replies = new ServerInfoFile(options.ServerInfoFile);
        var faults = new FaultSwitch();
        var app = Build(options.Port);
        app.MapFaults(faults);
        app.MapPost(GameRoutes.ServerInfo, new ServerInfoEndpoint(replies, options.CommandKey).HandleAsync);
        app.UseWebSockets();
        app.Map(GameRoutes.WebSocket, WebSocketEchoEndpoint.HandleAsync);
        var server = await StartAsync(app, options.Port, faults, cancellationToken);
        Log.Print($"Development game server on {server.Address}, answering from {replies.Path}.");
        return server;
    }

    /// <summary>True when something accepts connections on 127.0.0.1 at <paramref name="port"/> within
    /// <see cref="ProbeTimeout"/>.</summary>
    public static async Task<bool> IsAnsweringAsync(int port, CancellationToken cancellationToken = default)
    {
        using var client = new TcpClient(AddressFamily.InterNetwork);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(ProbeTimeout);
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, timeout.Token);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return false;
        }
    }

    /// <summary>A web application listening on 127.0.0.1 at <paramref name="port"/>, with the servers' common limits.</summary>
    internal static WebApplication Build(int port)
    {
        // An empty builder reads no command line, environment or appsettings: an embedded server must not pick up
        // the host process's.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new EngineLogLoggerProvider());
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownGrace);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.Listen(IPAddress.Loopback, port);
        });
        return builder.Build();
    }

    /// <summary>Starts <paramref name="app"/>; a taken port becomes an <see cref="IOException"/> naming it.</summary>
    internal static async Task<RunningServer> StartAsync(WebApplication app, int port, FaultSwitch faults, CancellationToken cancellationToken)
    {
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (IOException exception)
        {
            await app.DisposeAsync();
            throw new IOException($"Port {port} on 127.0.0.1 cannot be used: {exception.Message}", exception);
        }
        // With port 0 the system picked one; the bound address tells which.
        var bound = new Uri(app.Urls.Single());
        return new RunningServer(app, bound.Port, faults);
    }
}
