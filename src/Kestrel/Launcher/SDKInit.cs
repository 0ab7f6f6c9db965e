using Engine;
using Kestrel.Services;
using Kestrel.Services.Telemetry;

namespace Kestrel.Launcher;

/// <summary>
/// The one place that starts the device SDKs: crash reporting, ads, analytics, then the channel SDK. The start-up
/// sequence calls <see cref="InitSDK"/> only after consent. As a scene component it starts them on creation when
/// <see cref="initOnAwake"/> is set (before any consent, so the first scene leaves it out), then removes its object.
/// </summary>
public sealed class SDKInit : EngineBehaviour
{
    public bool initOnAwake = true;

    public static void InitSDK()
    {
        Mishap.Init();
        AdCenter.Init();
        InsightManager.Init();
        RelayMain.Init();
        InsightManager.inst.TrackChannelId(RelayMain.inst.GetChannel());
    }

    /// <summary>Whether the channel SDK reported that its initialisation succeeded.</summary>
    public static bool CheckSDKInit() => RelayMain.inst.isInit;

    private void Awake()
    {
        if (initOnAwake) InitSDK();
        Destroy(SceneObject);
    }
}
