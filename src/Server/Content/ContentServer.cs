using Kestrel;
using Server.Faults;
using Server.Hosting;

namespace Server.Content;

/// <summary>
/// The development content server: the files of a content folder under "/DLC/", with Range requests and exact
/// lengths, as any static HTTP server or CDN would serve them. Paths that leave the folder, also through a symbolic
/// link, are not found.
/// </summary>
public static class ContentServer
{
    public const string RoutePrefix = "/DLC";

    public static async Task<RunningServer> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        var root = new ContentRoot(options.Root);
        var faults = new FaultSwitch();
        var app = DevelopmentServers.Build(options.Port);
        app.MapFaults(faults);
        if (options.BytesPerSecond > 0)
        {
            app.Use((context, next) =>
            {
                context.Response.Body = new ThrottledStream(context.Response.Body, options.BytesPerSecond);
                return next(context);
            });
        }
        app.MapMethods(RoutePrefix + "/{**path}", ["GET", "HEAD"], (string? path) => Serve(root, path, options.IgnoreRange));
        var server = await DevelopmentServers.StartAsync(app, options.Port, faults, cancellationToken);
        var rate = options.BytesPerSecond > 0 ? $" at most {options.BytesPerSecond} bytes a second" : "";
        Log.Print($"Development content server on {server.Address}{RoutePrefix}/, serving {root.RealFolder}{rate}.");
        return server;
    }

    private static IResult Serve(ContentRoot root, string? path, bool ignoreRange) =>
        root.Find(path) is { } file ? Results.File(file, "application/octet-stream", enableRangeProcessing: !ignoreRange) : Results.NotFound();
}
