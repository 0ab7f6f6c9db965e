using Kestrel;
using Server.Faults;
using Server.Hosting;

namespace Server.IdentityCheck;

/// <summary>Starts the development ID-card check in this process, on 127.0.0.1 only.</summary>
public static class IdentityCheckServer
{
    /// <summary>Starts the server. Throws <see cref="ArgumentException"/> for unusable options and
    /// <see cref="IOException"/> when the port is taken.</summary>
    public static async Task<RunningServer> StartAsync(IdentityCheckOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        var faults = new FaultSwitch();
        var app = DevelopmentServers.Build(options.Port);
        app.MapFaults(faults);
        app.MapGet(Kestrel.Services.IdentityCheck.Route, new IdCardCheckEndpoint(options).Handle);
        var server = await DevelopmentServers.StartAsync(app, options.Port, faults, cancellationToken);
        Log.Print($"Development ID-card check on {server.Address} for application '{options.AppId}'.");
        return server;
    }
}
