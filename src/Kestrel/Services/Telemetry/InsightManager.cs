using System.Globalization;
using Engine;
using Json;
using Kestrel.Settings;
using Sdk.Insight;

namespace Kestrel.Services.Telemetry;

/// <summary>
/// The game's side of the analytics client: starts it with the build's id and receiver, tracks the launcher's funnel
/// events and offers the hot-fix code tracking, login, the distinct id and the device properties. Never fails its
/// caller. Main thread; the client uploads on its own threads.
/// </summary>
public sealed class InsightManager
{
    /// <summary>Preference holding the channel id already reported.</summary>
    public const string ChannelIdPreference = "channel_id";

    /// <summary>Name of the scene object that carries the client's component.</summary>
    public const string CarrierName = "InsightAnalytics";

    private static InsightManager? _inst;

    /// <summary>The object that carries the analytics client's component, once <see cref="Init"/> ran.</summary>
    public SceneObject? insightDataObj;

    private InsightManager()
    {
    }

    /// <summary>The analytics application id of the build.</summary>
    public static string AppId => BuildSettings.Current.InsightAppId;

    /// <summary>The analytics receiver's address of the build.</summary>
    public static string TrackUrl => BuildSettings.Current.InsightReceiverAddress;

    /// <summary>The single instance, created on first use.</summary>
    public static InsightManager inst => _inst ??= new InsightManager();

    /// <summary>(Re)starts the analytics client on a fresh carrier object with all automatic events.</summary>
    public static void Init() => inst.InitInstance();

    /// <summary>Tracks <paramref name="eventName"/> with <paramref name="datas"/> (text keys, JSON-able values).</summary>
    public static void TrackData(string eventName, Dictionary<string, object?> datas) => InsightAnalytics.Track(eventName, datas);

    /// <summary>Tracks <paramref name="eventName"/> without properties.</summary>
    public static void TrackData(string eventName) => InsightAnalytics.Track(eventName);

    /// <summary>Reports the channel once per installation: nothing happens once a non-empty channel id is stored.</summary>
    public void TrackChannelId(string? id)
    {
        if (!string.IsNullOrEmpty(Preferences.GetString(ChannelIdPreference))) return;
        id ??= "";
        Preferences.SetString(ChannelIdPreference, id);
        TrackData(TrackEvent.ChannelId, new Dictionary<string, object?> { [TrackEvent.ChannelId] = id });
    }

    /// <summary>The player pressed start.</summary>
    public void TrackStartGame() => TrackData(TrackEvent.ClickStart);

    /// <summary>The updater started fetching the server's version files.</summary>
    public void TrackVersionCheck() => TrackData(TrackEvent.VersionCheck);

    /// <summary>A download batch started: "download_resource", then "update".</summary>
    public void TrackDownLoad()
    {
        TrackData(TrackEvent.DownloadResource);
        TrackData(TrackEvent.Update);
    }

    /// <summary>Sets the account id of later events to <paramref name="id"/> in decimal.</summary>
    public void TrackLogin(long id) => InsightAnalytics.Login(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>The client's distinct id of this device.</summary>
    public string GetDistinctId() => InsightAnalytics.GetDistinctId();

    /// <summary>The client's preset device properties as JSON, or the empty text when it has none.</summary>
    public string GetDeviceExtraData() =>
        InsightAnalytics.GetPresetProperties() is { } presets ? JsonMapper.ToJson(presets.ToEventPresetProperties()) : "";

    private void InitInstance()
    {
        if (insightDataObj is not null) EngineObject.Destroy(insightDataObj);
        insightDataObj = new SceneObject(CarrierName, typeof(InsightCarrier));
        InsightAnalytics.EnableLog(false);
        try
        {
            InsightAnalytics.StartInsight(AppId, TrackUrl);
        }
        catch (Exception exception) when (exception is ArgumentException or IOException or UnauthorizedAccessException or InsightStorageException)
        {
            Log.PrintError($"Analytics could not start: {exception.Message}");
            return;
        }
        InsightAnalytics.EnableAutoTrack(InsightAutoTrack.All);
    }

    /// <summary>Forgets the manager, as a new process has none.</summary>
    internal static void Reset() => _inst = null;
}
