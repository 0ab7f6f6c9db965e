using Engine;
using Json;
using Kestrel.HotFix.Binding;
using Kestrel.Launcher;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Kestrel.Settings;
using Kestrel.Tests.Telemetry;
using Sdk.Ads;
using Sdk.Insight;
using Sdk.Mishap;

namespace Kestrel.Tests.Launcher;

public sealed class SDKInitOrderTests
{
    // Each start leaves a trace: crash reporting its running reporter, the ads a line in the log, and the ads,
    // analytics and the channel SDK carrier objects kept across scene loads, in the order they were made; the channel
    // report needs analytics running, or its event is dropped. Crash reporting goes first so that it sees the others
    // fail.
    [Fact]
    public async Task The_SDKs_start_crash_reporting_first_then_ads_analytics_and_the_channel_and_report_the_channel_last()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();
        AdStandIns.Register(new AdStandInOptions());
        (bool CrashReporting, bool Analytics, bool ChannelReported)? atAdsLine = null;
        void OnLogged(LogLevel level, string text)
        {
            if (text.Contains("[TesseraAd desktop] initialised", StringComparison.Ordinal))
                atAdsLine = (MishapAgent.Reporter is not null, InsightAnalytics.Default is not null, Preferences.HasKey(InsightManager.ChannelIdPreference));
        }

        EngineLog.MessageLogged += OnLogged;
        try
        {
            SDKInit.InitSDK();
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }

        Assert.Equal((true, false, false), atAdsLine);
        var persistent = SceneObject.Find(InsightManager.CarrierName)!.Scene.GetRootObjects().Select(o => o.Name);
        Assert.Equal([Loom.ObjectName, "TesseraAd (desktop)", InsightManager.CarrierName, RelayMain.ObjectName, "RelaySDK"], persistent);
        await InsightAnalytics.Default!.FlushAsync().WaitAsync(TimeSpan.FromSeconds(30));
        var channel = Assert.Single(telemetry.ReceivedEvents(), e => e.Event == TrackEvent.ChannelId);
        var expected = RelayMain.ChannelPrefix + BuildSettings.Current.RelayChannelType;
        Assert.Equal(expected, (string?)JsonMapper.ToObject(channel.PropertiesJson)[TrackEvent.ChannelId]);
    }
}
