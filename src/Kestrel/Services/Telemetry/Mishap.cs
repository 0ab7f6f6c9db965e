using System.Globalization;
using Engine;
using Kestrel.Settings;
using Sdk.Mishap;

namespace Kestrel.Services.Telemetry;

/// <summary>
/// Configures the crash reporter and supplies the device description attached to every report. The first service
/// the start-up initialises. <see cref="MyLogCallbackExtrasHandler"/> runs on whatever thread a report is captured on.
/// </summary>
public static class Mishap
{
    /// <summary>The crash-reporting application id of the build.</summary>
    public static string AppId => BuildSettings.Current.MishapAppId;

    /// <summary>Configures and starts the crash reporter; a failure to start is logged, never thrown.</summary>
    public static void Init()
    {
        MishapAgent.ConfigDebugMode(false);
        MishapAgent.ConfigDefault(null, null, null, 0);
        MishapAgent.ConfigAutoReportLogLevel(MishapLogSeverity.Error);
        MishapAgent.ConfigAutoQuitApplication(false);
        MishapAgent.RegisterLogCallback(null);
        // Error logs can quote the command key; no report may carry it.
        MishapAgent.Secrets.Add(BuildSettings.Current.CommandKey);
        try
        {
            MishapAgent.InitWithAppId(AppId, BuildSettings.Current.MishapReceiverAddress);
        }
        catch (ArgumentException exception)
        {
            Log.PrintWarning($"Crash reporting could not start: {exception.Message}");
            return;
        }
        MishapAgent.EnableExceptionHandler();
        MishapAgent.SetLogCallbackExtrasHandler(MyLogCallbackExtrasHandler);
    }

    /// <summary>The device description of a report: 13 entries in a fixed order, present even when empty.</summary>
    public static Dictionary<string, string> MyLogCallbackExtrasHandler()
    {
        MishapAgent.PrintLog(MishapLogSeverity.Log, "extra handler");
        var extras = new Dictionary<string, string>
        {
            ["ScreenSolution"] = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", Screen.Width, Screen.Height),
            ["deviceModel"] = SystemInfo.DeviceModel ?? "",
            ["deviceName"] = SystemInfo.DeviceName ?? "",
            ["deviceType"] = SystemInfo.DeviceType.ToString(),
            ["deviceUId"] = SystemInfo.DeviceUniqueIdentifier ?? "",
            ["gDId"] = SystemInfo.GraphicsDeviceId.ToString(CultureInfo.InvariantCulture),
            ["gDName"] = SystemInfo.GraphicsDeviceName ?? "",
            ["gDVdr"] = SystemInfo.GraphicsDeviceVendor ?? "",
            ["gDVer"] = SystemInfo.GraphicsDeviceVersion ?? "",
            ["gDVdrID"] = SystemInfo.GraphicsDeviceVendorId.ToString(CultureInfo.InvariantCulture),
            ["graphicsMemorySize"] = SystemInfo.GraphicsMemorySize.ToString(CultureInfo.InvariantCulture),
            ["systemMemorySize"] = SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture),
            ["EngineVersion"] = Application.EngineVersion ?? "",
        };
        MishapAgent.PrintLog(MishapLogSeverity.Info, "Package extra data");
        return extras;
    }
}
