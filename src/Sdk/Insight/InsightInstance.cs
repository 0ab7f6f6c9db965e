using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Json;

namespace Sdk.Insight;

/// <summary>
/// One started analytics client: tracks events into its persistent queue and uploads them in the background.
/// Every method may be called from any thread and never throws for bad input: a refused event is logged as an error.
/// </summary>
public sealed class InsightInstance : IAsyncDisposable
{
    /// <summary>Largest JSON size of one event; bigger ones are refused.</summary>
    public const int MaxEventBytes = 16 * 1024;

    /// <summary>Longest stack text kept on a crash event.</summary>
    private const int MaxCrashReasonLength = 4 * 1024;

    private const string DistinctIdKey = "distinct_id";
    private const string AccountIdKey = "account_id";
    private const string InstalledKey = "installed";

    private readonly InsightOptions _options;
    private readonly InsightEventQueue _queue;
    private readonly InsightUploader _uploader;
    private readonly Lock _autoTrackLock = new();
    private InsightAutoTrack _autoTrack;
    private long _startTimestamp;
    private bool _logEnabled;
    private int _disposed;

    /// <summary>Opens this app's queue and starts uploading to <paramref name="receiverAddress"/>.</summary>
    /// <exception cref="ArgumentException">The app id is blank or the address is not an absolute http(s) address.</exception>
    /// <exception cref="InsightStorageException">The queue's database cannot be opened, even started afresh.</exception>
    public InsightInstance(string appId, string receiverAddress, InsightOptions? options = null)
    {
        if (string.IsNullOrWhiteSpace(appId) || appId.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"The analytics app id '{appId}' cannot be used.", nameof(appId));
        if (!Uri.TryCreate(receiverAddress, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
            throw new ArgumentException($"The analytics receiver address '{receiverAddress}' is not an http or https address.", nameof(receiverAddress));
        AppId = appId;
        ReceiverAddress = receiverAddress;
        _options = options ?? new InsightOptions();
        _queue = InsightEventQueue.Open(_options.QueueFile(appId));
        DistinctId = _queue.GetState(DistinctIdKey) ?? NewDistinctId();
        AccountId = _queue.GetState(AccountIdKey);
        _uploader = new InsightUploader(_queue, appId, receiverAddress, _options);
    }

    public string AppId { get; }

    public string ReceiverAddress { get; }

    /// <summary>Random id of this installation, kept across runs.</summary>
    public string DistinctId { get; }

    /// <summary>The account id set by <see cref="Login"/>, kept across runs; null when logged out.</summary>
    public string? AccountId { get; private set; }

    /// <summary>The queue's database file.</summary>
    public string QueueFile => _queue.FilePath;

    /// <summary>Events still waiting for upload.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Whether the client writes what it tracks and sends to the engine log (event names only, never
    /// property values).</summary>
    public bool LogEnabled
    {
        get => _logEnabled;
        set => _logEnabled = _uploader.LogEnabled = value;
    }

    /// <summary>Tracks <paramref name="eventName"/> with the preset properties and <paramref name="properties"/>
    /// (text keys, JSON-able values). The event is on disk when this returns.</summary>
    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            EngineLog.LogError("[Insight] An event needs a name; the event is dropped.");
            return;
        }
        var record = new InsightEvent
        {
            @event = eventName,
            time = _options.Time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            uuid = Guid.NewGuid().ToString("N"),
            distinct_id = DistinctId,
            account_id = AccountId,
            properties = InsightPresetProperties.Current(_options.Time).ToEventPresetProperties(),
        };
        if (properties is not null)
            foreach (var (key, value) in properties) record.properties[key] = value;
        string json;
        try
        {
            json = JsonMapper.ToJson(record);
        }
        catch (JsonMapperException exception)
        {
            EngineLog.LogError($"[Insight] Event '{eventName}' has a property that cannot be sent ({exception.Message}); the event is dropped.");
            return;
        }
        var size = Encoding.UTF8.GetByteCount(json);
        if (size > MaxEventBytes)
        {
            EngineLog.LogError($"[Insight] Event '{eventName}' is {size} bytes, more than {MaxEventBytes}; the event is dropped.");
            return;
        }
        try
        {
            _queue.Enqueue(json);
        }
        catch (InsightStorageException exception)
        {
            EngineLog.LogError($"[Insight] Event '{eventName}' could not be stored in '{_queue.FilePath}' ({exception.Message}); the event is lost.");
            return;
        }
        if (_logEnabled) EngineLog.Log($"[Insight] Tracked '{eventName}'.");
        _uploader.Notify();
    }

    /// <summary>Sets the account id sent with every later event.</summary>
    public void Login(string accountId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(accountId);
        AccountId = accountId;
        _queue.SetState(AccountIdKey, accountId);
    }

    /// <summary>Clears the account id.</summary>
    public void Logout()
    {
        AccountId = null;
        _queue.DeleteState(AccountIdKey);
    }

    /// <summary>The device facts each event carries.</summary>
    public InsightPresetProperties GetPresetProperties() => InsightPresetProperties.Current(_options.Time);

    /// <summary>Switches automatic events on: the install event on this installation's first start, the start event
    /// now, and the others when they happen. Calling it again replaces the set.</summary>
    public void EnableAutoTrack(InsightAutoTrack events)
    {
        lock (_autoTrackLock)
        {
            Unsubscribe();
            _autoTrack = events;
            _startTimestamp = Stopwatch.GetTimestamp();
            if (events.HasFlag(InsightAutoTrack.AppCrash)) AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            if (events.HasFlag(InsightAutoTrack.AppSceneLoad)) SceneManager.SceneLoaded += OnSceneLoaded;
            if (events.HasFlag(InsightAutoTrack.AppSceneUnload)) SceneManager.SceneUnloaded += OnSceneUnloaded;
        }
        if (events.HasFlag(InsightAutoTrack.AppInstall) && _queue.GetState(InstalledKey) is null)
        {
            Track(InsightEventNames.AppInstall);
            _queue.SetState(InstalledKey, "1");
        }
        if (events.HasFlag(InsightAutoTrack.AppStart)) Track(InsightEventNames.AppStart);
    }

    /// <summary>Tracks the end event when it is switched on; the carrier calls it as the application quits.</summary>
    public void TrackAppEnd()
    {
        if (!_autoTrack.HasFlag(InsightAutoTrack.AppEnd)) return;
        var seconds = Stopwatch.GetElapsedTime(Interlocked.Read(ref _startTimestamp)).TotalSeconds;
        Track(InsightEventNames.AppEnd, new Dictionary<string, object?> { [InsightEventNames.DurationProperty] = Math.Round(seconds, 3) });
    }

    /// <summary>
    /// For the quit: tracks the end event and blocks until the queue has reached the receiver, at most
    /// <see cref="InsightOptions.QuitFlushTimeout"/>; what is not sent by then stays queued for the next start.
    /// </summary>
    public void FlushForQuit()
    {
        TrackAppEnd();
        var flushed = FlushAsync();
        // WhenAny, not Wait: a flush cancelled by a concurrent dispose is no error here.
        Task.WhenAny(flushed, Task.Delay(_options.QuitFlushTimeout)).Wait();
        if (!flushed.IsCompletedSuccessfully)
            EngineLog.LogWarning($"[Insight] {QueuedCount} events were not sent before the quit; they are sent on the next start.");
    }

    /// <summary>Uploads what is queued now; completes once the queue was found empty.</summary>
    public Task FlushAsync() => _uploader.FlushAsync();

    /// <summary>Stops uploading and closes the queue; queued events stay for the next start.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        lock (_autoTrackLock) Unsubscribe();
        await _uploader.DisposeAsync().ConfigureAwait(false);
        _queue.Dispose();
    }

    private string NewDistinctId()
    {
        var id = Guid.NewGuid().ToString("N");
        _queue.SetState(DistinctIdKey, id);
        return id;
    }

    private void Unsubscribe()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
    }

    // The process is going down: the event must be on disk before this returns, and is sent on the next start.
    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        var reason = args.ExceptionObject.ToString() ?? "";
        if (reason.Length > MaxCrashReasonLength) reason = reason[..MaxCrashReasonLength];
        Track(InsightEventNames.AppCrash, new Dictionary<string, object?> { [InsightEventNames.ReasonProperty] = reason });
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) =>
        Track(InsightEventNames.AppSceneLoad, new Dictionary<string, object?> { [InsightEventNames.SceneNameProperty] = scene.Name });

    private void OnSceneUnloaded(Scene scene) =>
        Track(InsightEventNames.AppSceneUnload, new Dictionary<string, object?> { [InsightEventNames.SceneNameProperty] = scene.Name });
}
