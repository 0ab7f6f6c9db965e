using Kestrel;
using Kestrel.Services;
using Server.Faults;
using Server.Hosting;

namespace Server.CustomerService;

/// <summary>Starts the development customer-service chat page in this process, on 127.0.0.1 only.</summary>
public static class CustomerServiceServer
{
    /// <summary>Starts the server. Throws <see cref="ArgumentException"/> for unusable options and
    /// <see cref="IOException"/> when the port is taken.</summary>
    public static async Task<RunningServer> StartAsync(CustomerServiceOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        var faults = new FaultSwitch();
        var app = DevelopmentServers.Build(options.Port);
        app.MapFaults(faults);
        app.MapGet(ServiceSDKManager.ChatPath, new ChatPage(options).Handle);
        var server = await DevelopmentServers.StartAsync(app, options.Port, faults, cancellationToken);
        Log.Print($"Development customer-service page on {server.Address}{ServiceSDKManager.ChatPath}.");
        return server;
    }
}
