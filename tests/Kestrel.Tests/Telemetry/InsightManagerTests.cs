/*
 * Runs InsightManager against a local analytics receiver and reads back what arrived. Each test
 * starts the fixture first, because it points the build settings at the receiver, then calls Init,
 * tracks events and flushes. The fixture sets an infinite flush interval, so the explicit
 * FlushAsync is what the tests rely on before they read the stored events.
 */
using Json;
using Kestrel.Services.Telemetry;
using Sdk.Insight;

namespace Kestrel.Tests.Telemetry;

public sealed class InsightManagerTests
{
    /// <summary>
    /// Bounds the wait, since a failed upload waits in the fixture without end and would otherwise
    /// hang the test.
    /// </summary>
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task The_start_sends_install_start_and_channel_to_the_receiver_and_later_starts_send_no_channel()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();

        InsightManager.Init();
        InsightManager.inst.TrackChannelId("relay_3");
        InsightManager.Init();
        // The channel was reported during the first start, so this one is dropped although its
        // value differs.
        InsightManager.inst.TrackChannelId("relay_5");
        await InsightAnalytics.Default!.FlushAsync().WaitAsync(FlushTimeout);

        var events = telemetry.ReceivedEvents();
        // Four events for two starts: the second start adds only its own start event, with no
        // install and no channel.
        Assert.Equal(
            [InsightEventNames.AppInstall, InsightEventNames.AppStart, TrackEvent.ChannelId, InsightEventNames.AppStart],
            events.Select(e => e.Event));
        Assert.Equal("relay_3", (string?)JsonMapper.ToObject(events[2].PropertiesJson)[TrackEvent.ChannelId]);
        Assert.Equal(InsightManager.AppId, events[0].AppId);
    }

    [Fact]
    public async Task An_empty_channel_is_reported_again_on_every_start()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();

        // An empty id does not count as reported, so three starts give three channel events.
        for (var start = 0; start < 3; start++)
        {
            InsightManager.Init();
            InsightManager.inst.TrackChannelId("");
        }
        await InsightAnalytics.Default!.FlushAsync().WaitAsync(FlushTimeout);

        Assert.Equal(3, telemetry.ReceivedEvents().Count(e => e.Event == TrackEvent.ChannelId));
    }

    [Fact]
    public async Task Funnel_calls_track_their_events_in_order_with_the_login_id_in_decimal()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();
        InsightManager.Init();

        InsightManager.inst.TrackStartGame();
        InsightManager.inst.TrackVersionCheck();
        // The id lies below the 32-bit minimum of -2147483648, so a cut to int would show in the
        // account id.
        InsightManager.inst.TrackLogin(-9_000_000_000L);
        InsightManager.inst.TrackDownLoad();
        InsightManager.TrackData("boss_killed", new Dictionary<string, object?> { ["boss"] = "hawk", ["seconds"] = 12.5 });
        await InsightAnalytics.Default!.FlushAsync().WaitAsync(FlushTimeout);

        // Skips the install and start events that Init sends ahead of the funnel.
        var funnel = telemetry.ReceivedEvents().SkipWhile(e => e.Event != TrackEvent.ClickStart).ToArray();
        Assert.Equal(
            [TrackEvent.ClickStart, TrackEvent.VersionCheck, TrackEvent.DownloadResource, TrackEvent.Update, "boss_killed"],
            funnel.Select(e => e.Event));
        // The account id is attached from the login on: the two events before it have none, and
        // the later ones keep it, custom events included.
        Assert.Equal([null, null, "-9000000000", "-9000000000", "-9000000000"], funnel.Select(e => e.AccountId));
        Assert.Equal(InsightManager.inst.GetDistinctId(), funnel[0].DistinctId);
    }

    [Fact]
    public async Task Device_data_is_the_preset_properties_as_json_and_empty_without_a_started_client()
    {
        await using var telemetry = await TelemetryFixture.StartAsync();

        // Has to come before Init, while no client exists.
        Assert.Equal("", InsightManager.inst.GetDeviceExtraData());

        InsightManager.Init();
        var presets = JsonMapper.ToObject(InsightManager.inst.GetDeviceExtraData());
        Assert.Equal(TelemetryFixture.ScreenWidth, (int)presets["screen_width"]);
        Assert.Equal(TelemetryFixture.ScreenHeight, (int)presets["screen_height"]);
    }
}
