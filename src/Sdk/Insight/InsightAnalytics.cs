using Engine;

namespace Sdk.Insight;

/// <summary>
/// The analytics client's entry point: one default instance, started by <see cref="StartInsight"/>. Calls made
/// before the start are dropped with a warning. Thread-safe.
/// </summary>
public static class InsightAnalytics
{
    private static readonly Lock StartLock = new();
    private static volatile InsightInstance? _default;
    private static bool _logEnabled = true;

    /// <summary>The started default instance, or null.</summary>
    public static InsightInstance? Default => _default;

    /// <summary>Options of the next <see cref="StartInsight"/>; tests point them at a folder of their own.</summary>
    public static InsightOptions Options { get; set; } = new();

    /// <summary>Whether the client logs what it tracks and sends (names only); applies to later starts too.</summary>
    public static void EnableLog(bool enabled)
    {
        _logEnabled = enabled;
        if (_default is { } instance) instance.LogEnabled = enabled;
    }

    /// <summary>Starts the default instance for <paramref name="appId"/>, sending to <paramref name="receiverAddress"/>;
    /// a running one is stopped first (its queue stays on disk).</summary>
    /// <exception cref="ArgumentException">The id or address cannot be used.</exception>
    /// <exception cref="InsightStorageException">The queue's database cannot be opened, even started afresh.</exception>
    public static void StartInsight(string appId, string receiverAddress)
    {
        lock (StartLock)
        {
            var previous = _default;
            _default = null;
            previous?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            _default = new InsightInstance(appId, receiverAddress, Options) { LogEnabled = _logEnabled };
        }
    }

    /// <summary>Switches on the automatic events given.</summary>
    public static void EnableAutoTrack(InsightAutoTrack events) => Use(nameof(EnableAutoTrack))?.EnableAutoTrack(events);

    /// <summary>Tracks an event with optional properties (text keys, JSON-able values).</summary>
    public static void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null) =>
        Use(nameof(Track))?.Track(eventName, properties);

    /// <summary>Sets the account id of later events.</summary>
    public static void Login(string accountId) => Use(nameof(Login))?.Login(accountId);

    /// <summary>The distinct id of this installation, or the empty text before the start.</summary>
    public static string GetDistinctId() => Use(nameof(GetDistinctId))?.DistinctId ?? "";

    /// <summary>The preset device properties, or null before the start.</summary>
    public static InsightPresetProperties? GetPresetProperties() => Use(nameof(GetPresetProperties))?.GetPresetProperties();

    /// <summary>Stops the default instance; queued events stay on disk. For shutdown and tests.</summary>
    public static async Task StopAsync()
    {
        InsightInstance? instance;
        lock (StartLock)
        {
            instance = _default;
            _default = null;
        }
        if (instance is not null) await instance.DisposeAsync().ConfigureAwait(false);
        _logEnabled = true;
    }

    private static InsightInstance? Use(string call)
    {
        var instance = _default;
        if (instance is null) EngineLog.LogWarning($"[Insight] {call} before StartInsight; ignored.");
        return instance;
    }
}
