using Engine;

namespace Sdk.Support;

/// <summary>
/// The runtime permissions of this desktop, in the shape of the engine's Android permission service: some are granted
/// from the start, a request grants the rest except those the settings deny. Thread-safe.
/// </summary>
public static class Permission
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Granted = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Denied = new(StringComparer.Ordinal);

    /// <summary>Raised after each request the user answers, with the permission and whether it was granted; on the
    /// requesting thread.</summary>
    public static event Action<string, bool>? RequestAnswered;

    /// <summary>Whether the permission named <paramref name="permission"/> is granted.</summary>
    public static bool HasUserAuthorizedPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (Gate) return Granted.Contains(permission);
    }

    /// <summary>Asks the user for the permission; the desktop user answers at once, as the settings say.</summary>
    public static void RequestUserPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        bool granted;
        lock (Gate)
        {
            granted = !Denied.Contains(permission);
            if (granted) Granted.Add(permission);
        }
        EngineLog.Log($"[Support] Permission request for {permission}: {(granted ? "granted" : "denied")}.");
        RequestAnswered?.Invoke(permission, granted);
    }

    /// <summary>Starts over with the given answers: <paramref name="granted"/> from the start, <paramref name="denied"/>
    /// refused on request. Called at registration and by tests.</summary>
    public static void Configure(IEnumerable<string> granted, IEnumerable<string> denied)
    {
        ArgumentNullException.ThrowIfNull(granted);
        ArgumentNullException.ThrowIfNull(denied);
        lock (Gate)
        {
            Granted.Clear();
            Granted.UnionWith(granted);
            Denied.Clear();
            Denied.UnionWith(denied);
        }
    }
}
