using Kestrel;

namespace Server.Faults;

/// <summary>
/// Applies a <see cref="FaultSwitch"/> to every request outside <see cref="Prefix"/>, and offers it over HTTP:
/// <c>POST /dev/faults?fail=N&amp;stall=M</c> sets the counts given, <c>GET /dev/faults</c> reads them.
/// </summary>
internal static class FaultEndpoints
{
    /// <summary>Routes of the developer controls, which faults never touch.</summary>
    public const string Prefix = "/dev";

    /// <summary>Route of the fault switch.</summary>
    public const string Route = Prefix + "/faults";

    /// <summary>Adds the fault middleware (before the routes it guards) and the switch's route.</summary>
    public static void MapFaults(this WebApplication app, FaultSwitch faults)
    {
        app.Use(async (context, next) =>
        {
            var fault = context.Request.Path.StartsWithSegments(Prefix) ? FaultKind.None : faults.Take();
            switch (fault)
            {
                case FaultKind.Fail:
                    Log.PrintWarning($"Failing {context.Request.Method} {context.Request.Path} as asked.");
                    context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                    await context.Response.WriteAsync("Fault injected by the development server.");
                    return;
                case FaultKind.Stall:
                    await StallAsync(context, faults);
                    return;
                default:
                    await next(context);
                    return;
            }
        });
        app.MapGet(Route, () => Results.Json(new { fail = faults.PendingFailures, stall = faults.PendingStalls }));
        app.MapPost(Route, (HttpRequest request) => Set(request, faults));
    }

    private static async Task StallAsync(HttpContext context, FaultSwitch faults)
    {
        var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        using var giveUp = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        faults.OnStalled($"{context.Request.Method} {context.Request.Path}");
        try
        {
            await Task.Delay(Timeout.Infinite, giveUp.Token);
        }
        catch (OperationCanceledException)
        {
            // The client gave up or the server stops: either way the request ends without an answer.
        }
        context.Abort();
    }

    private static IResult Set(HttpRequest request, FaultSwitch faults)
    {
        var fail = request.Query["fail"];
        var stall = request.Query["stall"];
        if (fail.Count == 0 && stall.Count == 0)
            return Results.Text("Give fail=N and/or stall=N.", statusCode: StatusCodes.Status400BadRequest);
        int? failures = null, stalls = null;
        if (fail.Count > 0 && !TryCount(fail, out failures) || stall.Count > 0 && !TryCount(stall, out stalls))
            return Results.Text("fail and stall take one count of 0 or more.", statusCode: StatusCodes.Status400BadRequest);
        if (failures is { } f) faults.FailNext(f);
        if (stalls is { } s) faults.StallNext(s);
        Log.PrintWarning($"Faults set: the next {faults.PendingFailures} requests fail, then {faults.PendingStalls} stall.");
        return Results.Json(new { fail = faults.PendingFailures, stall = faults.PendingStalls });
    }

    private static bool TryCount(Microsoft.Extensions.Primitives.StringValues values, out int? count)
    {
        count = null;
        if (values.Count != 1 || !int.TryParse(values[0], System.Globalization.NumberStyles.None, null, out var parsed))
            return false;
        count = parsed;
        return true;
    }
}
