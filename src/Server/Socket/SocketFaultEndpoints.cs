using Server.Faults;

namespace Server.Socket;

/// <summary>The socket server's development endpoint: <c>GET /dev/faults</c> reads the switch,
/// <c>POST /dev/faults?socket=FAULT</c> applies a fault by its wire name (drop, silence, stall, oversized, …).</summary>
internal static class SocketFaultEndpoints
{
    public static void MapSocketFaults(this WebApplication app, SocketFaults faults)
    {
        app.MapGet(FaultEndpoints.Route, () => Results.Json(new { silenced = faults.Silenced, stall = faults.PendingStalls }));
        app.MapPost(FaultEndpoints.Route, (HttpRequest request) =>
        {
            var names = request.Query["socket"];
            if (names.Count != 1 || !TryParse(names[0], out var fault))
                return Results.Text($"Give socket= one of {string.Join(", ", Enum.GetValues<SocketFault>().Select(WireName))}.",
                    statusCode: StatusCodes.Status400BadRequest);
            faults.Apply(fault);
            return Results.Json(new { silenced = faults.Silenced, stall = faults.PendingStalls });
        });
    }

    /// <summary>A fault's name on the endpoint: its name in lower case with dashes (<c>unknown-kind</c>).</summary>
    public static string WireName(SocketFault fault) =>
        string.Concat(fault.ToString().Select((c, i) => char.IsUpper(c) ? (i == 0 ? "" : "-") + char.ToLowerInvariant(c) : c.ToString()));

    private static bool TryParse(string? name, out SocketFault fault)
    {
        foreach (var candidate in Enum.GetValues<SocketFault>())
        {
            if (WireName(candidate) != name) continue;
            fault = candidate;
            return true;
        }
        fault = default;
        return false;
    }
}
