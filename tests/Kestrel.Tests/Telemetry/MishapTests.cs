/*
 * Checks the crash reporting of Mishap: the device details it attaches to a report, and the path
 * of an error log from Log through the reporter to a local receiver. Init has to run before the
 * log call for the error to be reported. The stored report is read back from the receiver, so
 * serialisation and masking of the command key are covered too.
 */
using Engine;
using Json;
using Kestrel.Settings;
using Kestrel.Services.Telemetry;
using Sdk.Mishap;

namespace Kestrel.Tests.Telemetry;

public sealed class MishapTests
{
    /// <summary>
    /// Both tests compare these keys as a sequence, so a changed order fails as a missing key does.
    /// </summary>
    private static readonly string[] ExtraKeys =
    [
        "ScreenSolution", "deviceModel", "deviceName", "deviceType", "deviceUId", "gDId", "gDName", "gDVdr", "gDVer",
        "gDVdrID", "graphicsMemorySize", "systemMemorySize", "EngineVersion",
    ];

    [Fact]
    public async Task The_extra_data_has_the_13_keys_in_order_with_the_screen_size()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();

        var extras = Mishap.MyLogCallbackExtrasHandler();

        Assert.Equal(ExtraKeys, extras.Keys);
        Assert.Equal("1080x2340", extras["ScreenSolution"]);
        Assert.Equal(SystemInfo.GraphicsDeviceName, extras["gDName"]);
        Assert.Equal(Application.EngineVersion, extras["EngineVersion"]);
    }

    [Fact]
    public async Task An_error_log_after_init_reaches_the_crash_receiver_with_the_extras_and_without_the_command_key()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();
        Mishap.Init();

        Log.PrintError($"Hot-fix image could not be decrypted with key {BuildSettings.Current.CommandKey}");
        // Logged before the flush, so that a report made from a warning would break the
        // single-report check below.
        Log.PrintWarning("a warning is no report");
        await MishapAgent.Reporter!.FlushAsync().WaitAsync(TimeSpan.FromSeconds(30));

        var stored = Assert.Single(telemetry.ReceivedReports());
        // Searches the whole stored JSON, because the key could also leak through a field other
        // than the message.
        Assert.DoesNotContain(BuildSettings.Current.CommandKey, stored.Json);
        var report = JsonMapper.ToObject<MishapReport>(stored.Json)!;
        Assert.Equal(ExtraKeys, report.extras.Keys);
        Assert.Equal((Mishap.AppId, MishapReport.LogKind, "Error"), (report.appId, report.kind, report.severity));
        Assert.StartsWith("<color=#db4259>[Kestrel Error]</color> Hot-fix image could not be decrypted with key ***", report.message);
    }
}
