/*
 * Drives TesseraAd through AdCenter and checks its two state numbers along with the events it
 * raises. InitState goes from -1 through 0 while initialising to 1, and back to -1 on failure;
 * AdState is -1 when idle, 0 while loading and 2 while showing. WatchAd starts whichever step is
 * due, and the result comes only as frames run, so the tests step frames until a state or event
 * appears. Events have to arrive on the main thread.
 */
using Facets;
using Kestrel.Services.Telemetry;
using Kestrel.Settings;
using Sdk.Ads;

namespace Kestrel.Tests.Telemetry;

public sealed class TesseraAdTests
{
    [Fact]
    public void WatchAd_before_initialisation_only_initialises_and_the_next_one_shows_the_ad()
    {
        using var bed = new AdBed();

        AdCenter.inst.WatchAd("any");
        Assert.Equal(0, TesseraAd.inst.InitState);
        bed.Frames.FramesUntil(() => TesseraAd.inst.InitState == 1, "initialisation");
        // Extra frames give an ad wrongly requested by the first call time to show up.
        bed.Frames.Frames(8);

        Assert.Equal(-1, TesseraAd.inst.AdState);
        Assert.Null(GRoot.inst.GetTopWindow());

        AdCenter.inst.WatchAd("any");
        Assert.Equal(0, TesseraAd.inst.AdState);
        bed.FramesUntilEvent(AdCenter.OnAdShow);

        Assert.Equal(2, TesseraAd.inst.AdState);
        Assert.NotNull(GRoot.inst.GetTopWindow());
        Assert.Equal([bed.MainThread], bed.EventThreads);
    }

    [Fact]
    public void Watching_twice_while_loading_shows_the_ad_once()
    {
        using var bed = new AdBed();
        bed.Initialise();

        AdCenter.inst.WatchAd("a");
        // This call finds AdState at 0 and the one after the show event finds it at 2; neither may
        // start another request.
        AdCenter.inst.WatchAd("b");
        bed.FramesUntilEvent(AdCenter.OnAdShow);
        AdCenter.inst.WatchAd("while showing");
        bed.Frames.Frames(2);

        Assert.Equal([AdCenter.OnAdShow], bed.EventNames);
        Assert.Equal(2, TesseraAd.inst.AdState);
    }

    [Fact]
    public void Load_error_raises_OnError_with_code_slash_message_and_the_next_watch_requests_again()
    {
        // The event argument joins code and message with a slash, so 3 and no fill become 3/no
        // fill.
        using var bed = new AdBed(new AdStandInOptions { LoadDelay = 0.5f, ErrorCode = 3, ErrorMessage = "no fill" });
        bed.Initialise();

        AdCenter.inst.WatchAd("a");
        bed.FramesUntilEvent(AdCenter.OnError);

        Assert.Equal("3/no fill", bed.ArgOf(AdCenter.OnError));
        Assert.Equal(-1, TesseraAd.inst.AdState);
        Assert.Equal([bed.MainThread], bed.EventThreads);

        AdCenter.inst.WatchAd("again");
        // The error put the state back to -1, which is what lets this call request again.
        Assert.Equal(0, TesseraAd.inst.AdState);
        bed.Frames.FramesUntil(() => bed.EventNames.Count == 2, "the second error");
        Assert.Equal([AdCenter.OnError, AdCenter.OnError], bed.EventNames);
    }

    [Fact]
    public void Watched_video_rewards_once_per_callback_then_closes_on_the_main_thread()
    {
        using var bed = new AdBed();
        var rewards = 0;
        Action<object?> onReward = _ => rewards++;
        AdCenter.inst.RegisterEvent(AdCenter.OnRewarded, onReward);
        // Registering the same delegate again replaces its entry, so one reward event raises the
        // counter to 1, not 2.
        AdCenter.inst.RegisterEvent(AdCenter.OnRewarded, onReward);
        bed.Initialise();

        AdCenter.inst.WatchAd("a");
        bed.FramesUntilEvent(AdCenter.OnRewarded);
        // The reward comes while the ad is still open; the closing event follows only after this
        // tap.
        bed.TapClose();
        bed.FramesUntilEvent(AdCenter.OnAdClosed);

        Assert.Equal(1, rewards);
        Assert.Equal([AdCenter.OnAdShow, AdCenter.OnRewarded, AdCenter.OnAdClosed], bed.EventNames);
        Assert.All(bed.EventThreads, thread => Assert.Equal(bed.MainThread, thread));
        Assert.Equal(-1, TesseraAd.inst.AdState);
        Assert.Null(GRoot.inst.GetTopWindow());

        // Closing has to leave the state ready for another request, shown by a second show event.
        AdCenter.inst.WatchAd("next");
        bed.Frames.FramesUntil(() => bed.EventNames.Count(e => e == AdCenter.OnAdShow) == 2, "the second ad");
    }

    [Fact]
    public void Failed_initialisation_is_retried_by_the_next_watch()
    {
        using var bed = new AdBed();
        var settings = BuildSettings.Current;
        var ad = TesseraAd.inst;
        try
        {
            // The wrapper refuses to initialise without an application id.
            BuildSettings.Current = new BuildSettings { AdAppId = "" };
            ad.Init();
            bed.Frames.FramesUntil(() => ad.InitState == -1, "the failed initialisation");
        }
        finally
        {
            // The settings are static, so they are restored even when the wait fails; the retry
            // below also needs the valid id.
            BuildSettings.Current = settings;
        }

        AdCenter.inst.WatchAd("a");

        // Read before any frame runs: WatchAd itself moved the state from -1 to 0.
        Assert.Equal(0, ad.InitState);
        bed.Frames.FramesUntil(() => ad.InitState == 1, "the retried initialisation");
    }

    [Fact]
    public void Dispose_forgets_the_instance_and_the_next_use_starts_afresh()
    {
        using var bed = new AdBed();
        bed.Initialise();
        var first = TesseraAd.inst;

        AdCenter.inst.Dispose();

        // Reading inst after the disposal creates a new object, with both states back at -1.
        Assert.NotSame(first, TesseraAd.inst);
        Assert.Equal(-1, TesseraAd.inst.InitState);
        Assert.Equal(-1, TesseraAd.inst.AdState);
    }
}
