using Kestrel;
using Sdk.Insight;
using Sdk.Mishap;
using Server.Faults;
using Server.Hosting;

namespace Server.Receivers;

/// <summary>Starts the development analytics and crash receivers in this process, on 127.0.0.1 only; each runs
/// until its <see cref="RunningServer"/> is disposed.</summary>
public static class ReceiverServers
{
    /// <summary>Starts a receiver. Throws <see cref="ArgumentException"/> for unusable options,
    /// <see cref="InvalidDataException"/> for an unusable database and <see cref="IOException"/> when the port is taken.</summary>
    public static async Task<RunningServer> StartAsync(ReceiverOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        var database = ReceiverDatabase.Open(options.DatabaseFile);
        try
        {
            var faults = new FaultSwitch();
            var app = DevelopmentServers.Build(options.Port);
            app.MapFaults(faults);
            var route = options.Kind == ReceiverKind.Analytics ? InsightUploader.BatchRoute : MishapUploader.ReportRoute;
            app.MapPost(route, new ReceiverEndpoint(options.Kind, database).HandleAsync);
            app.Lifetime.ApplicationStopped.Register(database.Dispose);
            var server = await DevelopmentServers.StartAsync(app, options.Port, faults, cancellationToken);
            Log.Print($"Development {options.Kind} receiver on {server.Address}{route}, storing into {database.FilePath}.");
            return server;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }
}
